in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    finalColor = _Color * texture(texture0, fragTexCoord);
}
