// The lit shader's light on the sphere under this pixel, at its depth.
flat in vec4 sphere;

uniform mat4 mvp;
uniform vec4 _Color;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 skyColor;
uniform vec3 groundColor;
uniform vec3 viewPos;
// The eye ray through the pixel at (x, y) is rayOrigin + x * rayX + y * rayY (any length).
uniform vec3 rayX;
uniform vec3 rayY;
uniform vec3 rayOrigin;

out vec4 finalColor;

void main()
{
    vec3 ray = rayOrigin + gl_FragCoord.x * rayX + gl_FragCoord.y * rayY;
    // From the ray's point nearest the centre, not from the eye: the sphere is tiny beside its distance, and
    // the difference of two large squares would lose it.
    vec3 toCenter = sphere.xyz - viewPos;
    float a = dot(ray, ray), nearest = dot(toCenter, ray) / a;
    vec3 off = ray * nearest - toCenter;
    float inside = sphere.w * sphere.w - dot(off, off);
    if (inside < 0.0) discard;
    float back = sqrt(inside / a);
    vec3 hit = viewPos + (nearest - back) * ray;
    vec4 clip = mvp * vec4(hit, 1.0);
    gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;

    vec3 n = (off - back * ray) / sphere.w;
    vec3 l = normalize(-lightDir);
    vec3 v = -ray * inversesqrt(a);
    float wrap = max((dot(n, l) + 0.25) / 1.25, 0.0);
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    vec3 col = _Color.rgb * (ambient + lightColor * wrap * 0.7);
    vec3 h = normalize(l + v);
    // The lit shader's powers (40 and 3) by multiplying: without a GPU pow is a long polynomial.
    float s = max(dot(n, h), 0.0), s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
    col += lightColor * (s16 * s16 * s8) * 0.18;
    float rim = 1.0 - max(dot(n, v), 0.0);
    col += rim * rim * rim * 0.12;
    finalColor = vec4(col, _Color.a);
}
