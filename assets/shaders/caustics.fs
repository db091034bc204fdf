// A floor under water: lit like the rest, with bright caustic lines drifting across it.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 skyColor;
uniform vec3 groundColor;
uniform vec3 viewPos;
uniform float time;

out vec4 finalColor;

#include "shadow.glsl"

// Two layers of warped sine cells; their thin bright ridges read as light focused by a moving surface.
float caustic(vec2 p)
{
    float c = 0.0;
    for (int i = 0; i < 2; i++)
    {
        float s = 1.6 + float(i) * 1.1;
        vec2 q = p * s + vec2(time * 0.35, -time * 0.27) * (1.0 + float(i));
        q += 0.6 * vec2(sin(q.y * 1.3 + time), cos(q.x * 1.1 - time * 0.8));
        float r = 1.0 - abs(sin(q.x) * sin(q.y));
        // r^6 by products: a pow() is an exp and a log per pixel without a GPU.
        float r3 = r * r * r;
        c += r3 * r3;
    }
    return c * 0.5;
}

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 l = normalize(-lightDir);
    float lit = shadowLit(fragPosition, n, l);
    float wrap = max((dot(n, l) + 0.25) / 1.25, 0.0);
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    vec3 base = _Color.rgb * texture(texture0, fragTexCoord).rgb;
    vec3 c = base * (ambient + lightColor * wrap * 0.7 * mix(0.35, 1.0, lit));
    // The lowest graphics level (PLAIN) leaves the caustic lines out.
#ifndef PLAIN
    c += vec3(0.85, 0.95, 1.0) * caustic(fragPosition.xz) * 0.22 * mix(0.3, 1.0, lit) * max(n.y, 0.0);
#endif
    finalColor = vec4(c, _Color.a);
}
