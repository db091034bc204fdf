// The way to the screen in one pass: the sky where the view left the picture uncovered, the edges smoothed
// where the local contrast is high (SMOOTH), or the stack's vignette (VIGNETTE). Each is a full-screen pass saved
// on a GPU that is the CPU. The two are compiled in or left out, not switched by a uniform: the software
// rasteriser runs both sides of every branch, so a switched-off part would cost as much as a switched-on one.
in vec2 fragTexCoord;
uniform sampler2D texture0;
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

#ifdef SMOOTH
// Only at the screen's size (High). Every read the smoothing takes lies within a pixel of the centre, so the
// nine texels around it are read whole once and the in-between reads are blended from them: without a GPU a
// filtered read costs several plain ones.
vec3 centre, diagonal, antidiagonal, vertical, horizontal;

vec3 texel(ivec2 p, ivec2 last) { return over(texelFetch(texture0, clamp(p, ivec2(0), last), 0)); }

// A filtered read's weights for the texels one before, at and one after an offset d of at most one texel.
vec3 tent(float d) { return max(vec3(0.0), vec3(1.0) - abs(vec3(d + 1.0, d, d - 1.0))); }

// Filtered reads at d and at -d (in texels from the centre) together: opposite texels take the same weight.
vec3 pair(vec2 d)
{
    vec3 x = tent(d.x), y = tent(d.y);
    return (x.x * y.x + x.z * y.z) * diagonal + (x.z * y.x + x.x * y.z) * antidiagonal
         + x.y * (y.x + y.z) * vertical + y.y * (x.x + x.z) * horizontal + (2.0 * x.y * y.y) * centre;
}

vec3 smoothed(ivec2 p)
{
    ivec2 last = textureSize(texture0, 0) - 1;
    vec3 nwc = texel(p + ivec2(-1, -1), last), nec = texel(p + ivec2(1, -1), last);
    vec3 swc = texel(p + ivec2(-1, 1), last), sec = texel(p + ivec2(1, 1), last);
    centre = texel(p, last);
    diagonal = nwc + sec;
    antidiagonal = nec + swc;
    vertical = texel(p + ivec2(0, -1), last) + texel(p + ivec2(0, 1), last);
    horizontal = texel(p + ivec2(-1, 0), last) + texel(p + ivec2(1, 0), last);
    float lm = dot(centre, Luma);
    float nw = dot(nwc, Luma), ne = dot(nec, Luma), sw = dot(swc, Luma), se = dot(sec, Luma);
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
    // A short span: longer ones smear the many tiny spheres of the particle scenes.
    dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-2.0), vec2(2.0));
    vec3 a = 0.5 * pair(dir * (1.0 / 6.0));
    vec3 b = a * 0.5 + 0.25 * pair(dir * 0.5);
    float lb = dot(b, Luma);
    // Flat areas and gradients stay as they are.
    return hi - lo < max(0.0312, hi * 0.125) ? centre : lb < lo || lb > hi ? a : b;
}
#endif

void main()
{
    vec2 uv = fragTexCoord;
    // The gradient runs over the screen, lighter towards the top, as a vertical gradient's pixel centres do.
    behind = sky * mix(skyBottom, skyTop, gl_FragCoord.y / screenHeight);
#ifdef SMOOTH
    vec3 col = smoothed(ivec2(uv * vec2(textureSize(texture0, 0))));
#else
    // Filtered: a smaller picture scales up smoothly.
    vec3 col = over(texture(texture0, uv));
#endif
#ifdef VIGNETTE
    float d = length((fragTexCoord - 0.5) * vec2(1.0, 1.2));
    col = mix(col, vignetteColor.rgb, smoothstep(0.3, 0.85, d) * intensity);
#endif
    finalColor = vec4(col, 1.0);
}
