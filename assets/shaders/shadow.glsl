// The light's depth map (texture1), looked up with a few PCF taps. 1 is fully lit.
uniform sampler2D texture1;
uniform mat4 lightVP;
uniform float shadowOn;
uniform float shadowTexel;
uniform float shadowKernel;
uniform float shadowNormalOffset;

float shadowLit(vec3 pos, vec3 n, vec3 l)
{
    if (shadowOn < 0.5) return 1.0;
    // Offsetting along the normal, more where the light grazes, keeps acne away without lifting the shadow.
    float ndl = clamp(dot(n, l), 0.0, 1.0);
    vec4 ls = lightVP * vec4(pos + n * shadowNormalOffset * (2.0 - ndl), 1.0);
    vec3 c = ls.xyz / ls.w * 0.5 + 0.5;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    float ref = c.z - 0.0005;
    float lit = 0.0;
    if (shadowKernel > 0.5)
    {
        for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++)
                lit += step(ref, texture(texture1, c.xy + vec2(x, y) * shadowTexel).r);
        return lit / 9.0;
    }
    lit += step(ref, texture(texture1, c.xy + vec2(-0.5, -0.5) * shadowTexel).r);
    lit += step(ref, texture(texture1, c.xy + vec2(0.5, -0.5) * shadowTexel).r);
    lit += step(ref, texture(texture1, c.xy + vec2(-0.5, 0.5) * shadowTexel).r);
    lit += step(ref, texture(texture1, c.xy + vec2(0.5, 0.5) * shadowTexel).r);
    return lit / 4.0;
}
