// The way to the screen in one pass: the sky where the view left the picture uncovered, the edges smoothed
// where the local contrast is high (SMOOTH), or the stack's vignette (VIGNETTE). Each is a full-screen pass saved
// on a GPU that is the CPU. The two are compiled in or left out, not switched by a uniform: the software
// rasteriser runs both sides of every branch, so a switched-off part would cost as much as a switched-on one.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texelSize;
// 1: the picture's alpha is how much of each pixel the view covered, its colour already multiplied by it.
uniform float sky;
uniform vec3 skyTop;
uniform vec3 skyBottom;
uniform float screenHeight;
uniform float intensity;
uniform vec4 vignetteColor;
out vec4 finalColor;

const vec3 Luma = vec3(0.299, 0.587, 0.114);

vec3 behind;

vec3 over(vec4 c) { return c.rgb + (1.0 - c.a) * behind; }

vec3 at(vec2 uv) { return over(texture(texture0, uv)); }

float luma(ivec2 p, ivec2 last) { return dot(over(texelFetch(texture0, clamp(p, ivec2(0), last), 0)), Luma); }

#ifdef SMOOTH
vec3 smoothed(vec2 uv, vec3 m)
{
    // The pixel's corners read whole texels: without a GPU a filtered read costs several plain ones.
    ivec2 p = ivec2(uv / texelSize), last = textureSize(texture0, 0) - 1;
    float lm = dot(m, Luma);
    float nw = luma(p + ivec2(-1, -1), last), ne = luma(p + ivec2(1, -1), last);
    float sw = luma(p + ivec2(-1, 1), last), se = luma(p + ivec2(1, 1), last);
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    // Flat areas and gradients stay as they are.
    if (hi - lo < max(0.0312, hi * 0.125)) return m;
    vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
    // A short span: longer ones smear the many tiny spheres of the particle scenes.
    dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-2.0), vec2(2.0)) * texelSize;
    vec3 a = 0.5 * (at(uv + dir * (1.0 / 3.0 - 0.5)) + at(uv + dir * (2.0 / 3.0 - 0.5)));
    vec3 b = a * 0.5 + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
    float lb = dot(b, Luma);
    return lb < lo || lb > hi ? a : b;
}
#endif

void main()
{
    vec2 uv = fragTexCoord;
    // The gradient runs over the screen, lighter towards the top, as a vertical gradient's pixel centres do.
    behind = sky * mix(skyBottom, skyTop, gl_FragCoord.y / screenHeight);
    // Filtered: a smaller picture scales up smoothly, and at the screen's size each pixel centre reads its texel.
    vec4 c = texture(texture0, uv);
    vec3 col = over(c);
#ifdef SMOOTH
    col = smoothed(uv, col);
#endif
#ifdef VIGNETTE
    float d = length((fragTexCoord - 0.5) * vec2(1.0, 1.2));
    col = mix(col, vignetteColor.rgb, smoothstep(0.3, 0.85, d) * intensity);
#endif
    finalColor = vec4(col, 1.0);
}
