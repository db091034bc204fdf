// Video tape: colour bleeding along the line, colour fringing, scanlines and a rolling noise band.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float _src;
uniform int _Width;
uniform int _Height;
uniform int _BleedTaps;
uniform float _BleedDelta;
uniform float _FringeDelta;
uniform float _Scanline;
uniform float _NoiseY;
uniform float _Pause;
// The stack's vignette, when the renderer folds it into this pass (0: none).
uniform float intensity;
uniform vec4 vignetteColor;
out vec4 finalColor;

float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }

vec3 yiq(vec3 c) { return mat3(0.299, 0.596, 0.211, 0.587, -0.274, -0.523, 0.114, -0.322, 0.312) * c; }
vec3 rgb(vec3 c) { return mat3(1.0, 1.0, 1.0, 0.956, -0.272, -1.106, 0.621, -0.647, 1.703) * c; }

void main()
{
    vec2 uv = fragTexCoord;
    float band = 1.0 - smoothstep(0.0, 0.04, abs(uv.y - _NoiseY));
    uv.x += band * (hash(vec2(uv.y, _NoiseY)) - 0.5) * 0.03;
    vec3 c = yiq(texture(texture0, uv).rgb);
    vec2 chroma = vec2(0.0);
    for (int i = 0; i < _BleedTaps && i < 32; i++)
        chroma += yiq(texture(texture0, uv - vec2(_BleedDelta * float(i), 0.0)).rgb).yz;
    if (_BleedTaps > 0) c.yz = mix(c.yz, chroma / float(_BleedTaps), _src);
    vec3 col = rgb(c);
    col.r = mix(col.r, texture(texture0, uv + vec2(_FringeDelta, 0.0)).r, 0.5);
    col.b = mix(col.b, texture(texture0, uv - vec2(_FringeDelta, 0.0)).b, 0.5);
    float line = mod(floor(uv.y * float(_Height)), 2.0);
    col *= 1.0 - _Scanline * line;
    col += band * hash(uv * float(_Width) + _NoiseY) * 0.25;
    col = mix(col, vec3(dot(col, vec3(0.3, 0.59, 0.11))), _Pause * 0.3);
    col = clamp(col, 0.0, 1.0);
    float d = length((fragTexCoord - 0.5) * vec2(1.0, 1.2));
    col = mix(col, vignetteColor.rgb, smoothstep(0.3, 0.85, d) * intensity);
    finalColor = vec4(col, 1.0);
}
