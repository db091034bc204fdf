in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform float intensity;
uniform vec4 vignetteColor;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    float d = length((fragTexCoord - 0.5) * vec2(1.0, 1.2));
    float v = smoothstep(0.3, 0.85, d) * intensity;
    finalColor = vec4(mix(c.rgb, vignetteColor.rgb, v), 1.0);
}
