// The light's depth map (texture1), looked up with a few PCF taps (SHADOW_MAP); or, without one, soft round
// contact shadows of a few balls (xyz centre, w radius). 1 is fully lit.
uniform sampler2D texture1;
uniform vec4 blobs[8];
uniform int blobCount;
uniform mat4 lightVP;
uniform float shadowTexel;
uniform float shadowNormalOffset;

float shadowLit(vec3 pos, vec3 n, vec3 l)
{
#ifndef SHADOW_MAP
    {
        float lit = 1.0;
        for (int i = 0; i < blobCount; i++)
        {
            vec3 d = blobs[i].xyz - pos;
            float r = blobs[i].w, t = dot(d, l);
            // Only what lies between the point and the light, fading as the ball is farther off. It fades in
            // from the ball's own surface too: a hard start there drew a seam across the body that casts it.
            if (t <= r * 0.5) continue;
            float off = length(d - l * t);
            float shade = (1.0 - smoothstep(r * 0.4, r * 1.3, off)) * clamp(1.3 - t / (r * 20.0), 0.0, 1.0)
                * smoothstep(r * 0.5, r * 2.0, t);
            lit = min(lit, 1.0 - shade);
        }
        return lit;
    }
#else
    // Offsetting along the normal, more where the light grazes, keeps acne away without lifting the shadow.
    float ndl = clamp(dot(n, l), 0.0, 1.0);
    vec4 ls = lightVP * vec4(pos + n * shadowNormalOffset * (2.0 - ndl), 1.0);
    vec3 c = ls.xyz / ls.w * 0.5 + 0.5;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    float ref = c.z - 0.0005;
    // Four PCF taps a texel and a half apart: a soft edge at under half the cost of a 3×3 kernel.
    float lit = 0.0;
    lit += step(ref, texture(texture1, c.xy + vec2(-0.75, -0.75) * shadowTexel).r);
    lit += step(ref, texture(texture1, c.xy + vec2(0.75, -0.75) * shadowTexel).r);
    lit += step(ref, texture(texture1, c.xy + vec2(-0.75, 0.75) * shadowTexel).r);
    lit += step(ref, texture(texture1, c.xy + vec2(0.75, 0.75) * shadowTexel).r);
    return lit * 0.25;
#endif
}
