// One directional light with its shadow, a sky/ground ambient and a soft rim: flat, bright arcade colours.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;

uniform sampler2D texture0;
#ifdef INSTANCE_COLOR
flat in vec4 fragColor;
#define _Color fragColor
#else
uniform vec4 _Color;
#endif
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 skyColor;
uniform vec3 groundColor;
uniform vec3 viewPos;

out vec4 finalColor;

#include "shadow.glsl"

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 l = normalize(-lightDir);
    vec3 v = normalize(viewPos - fragPosition);
    float lit = shadowLit(fragPosition, n, l);
    float wrap = max((dot(n, l) + 0.25) / 1.25, 0.0);
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    vec3 base = _Color.rgb * texture(texture0, fragTexCoord).rgb;
    // Shadows keep some of the direct light: soft and coloured, not black.
    vec3 c = base * (ambient + lightColor * wrap * 0.7 * mix(0.35, 1.0, lit));
    vec3 h = normalize(l + v);
    c += lightColor * pow(max(dot(n, h), 0.0), 40.0) * 0.18 * lit;
    c += pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
    finalColor = vec4(c, _Color.a);
}
