// Water: ripples from a sum of travelling waves bend the normal; sky reflected at grazing angles, sun glints,
// the shadows it receives, and a lighter rim where it meets its walls.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;

uniform vec4 _Color;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 skyColor;
uniform vec3 groundColor;
uniform vec3 viewPos;
uniform float time;

out vec4 finalColor;

#include "shadow.glsl"

vec2 wave(vec2 p, vec2 d, float k, float speed, float a)
{
    return d * (a * k * cos(dot(p, d) * k + time * speed));
}

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 l = normalize(-lightDir);
    vec3 v = normalize(viewPos - fragPosition);
    bool top = n.y > 0.5;
    // The top ripples across x-z; the tank's glass-side faces shimmer across x-y.
    vec2 p = top ? fragPosition.xz : fragPosition.xy;
    vec2 g = vec2(0.0);
#ifndef PLAIN
    // The lowest graphics level (PLAIN) leaves out the ripples bending the light, and the glints below.
    {
        g = wave(p, vec2(0.8, 0.6), 1.7, 1.6, 0.09) + wave(p, vec2(-0.5, 0.86), 2.9, 2.1, 0.05)
          + wave(p, vec2(0.2, -0.98), 5.3, 2.7, 0.025);
        if (top) n = normalize(n - vec3(g.x, 0.0, g.y));
    }
#endif
    float lit = shadowLit(fragPosition, normalize(fragNormal), l);
    float wrap = max((dot(n, l) + 0.25) / 1.25, 0.0);
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    vec3 c = _Color.rgb * (ambient * 0.85 + lightColor * wrap * 0.45 * mix(0.4, 1.0, lit));
    // Powers by products: a pow() is an exp and a log per pixel without a GPU.
    float facing = 1.0 - max(dot(n, v), 0.0);
    float fresnel = facing * facing * facing;
    c = mix(c, mix(skyColor, vec3(0.7, 0.88, 1.0), 0.6), fresnel * 0.3);
#ifndef PLAIN
    vec3 h = normalize(l + v);
    // The glint: x^140 as x^128 * x^8 * x^4.
    float g1 = max(dot(n, h), 0.0), g2 = g1 * g1, g4 = g2 * g2, g8 = g4 * g4;
    float g16 = g8 * g8, g32 = g16 * g16, g64 = g32 * g32;
    c += lightColor * (g64 * g64 * g8 * g4) * 0.6 * lit;
#endif
    if (!top) c += vec3(0.06) * (g.x + g.y) * 4.0;
    // Light at the edges: the foam line along the walls on top, the surface line seen through the glass.
    // In texture space: a plane or a box's top runs 0 to 1 each way; a box's side runs 0 to 1 upwards in u.
    vec2 uv = fragTexCoord - 0.5;
    float e = top ? max(abs(uv.x), abs(uv.y)) : uv.x;
    float rim = smoothstep(top ? 0.47 : 0.455, 0.5, e);
    c = mix(c, vec3(1.0), rim * 0.75);
    finalColor = vec4(c, clamp(mix(_Color.a, 1.0, fresnel * 0.25 + rim * 0.4), 0.0, 1.0));
}
