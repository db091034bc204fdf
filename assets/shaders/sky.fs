// A backdrop sky: _Color at the horizon fading up to _TopColor, unlit. Being far off, it catches no shadows.
in vec3 fragPosition;

uniform vec4 _Color;
uniform vec4 _TopColor;
uniform float _Horizon;
uniform float _Height;

out vec4 finalColor;

void main()
{
    float t = smoothstep(_Horizon, _Horizon + max(_Height, 0.001), fragPosition.y);
    finalColor = vec4(mix(_Color.rgb, _TopColor.rgb, t), 1.0);
}
