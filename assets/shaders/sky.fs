// A backdrop sky: _Color at the horizon fading up to _TopColor, flatly lit, with the shadows it catches.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;

uniform vec4 _Color;
uniform vec4 _TopColor;
uniform vec3 lightDir;
uniform float _Horizon;
uniform float _Height;

out vec4 finalColor;

#include "shadow.glsl"

void main()
{
    float t = smoothstep(_Horizon, _Horizon + max(_Height, 0.001), fragPosition.y);
    vec3 c = mix(_Color.rgb, _TopColor.rgb, t);
    float lit = shadowLit(fragPosition, normalize(fragNormal), normalize(-lightDir));
    finalColor = vec4(c * mix(0.75, 1.0, lit), 1.0);
}
