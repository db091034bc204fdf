in vec2 fragTexCoord;
uniform sampler2D texture0;
#ifdef INSTANCE_COLOR
flat in vec4 fragColor;
#define _Color fragColor
#else
uniform vec4 _Color;
#endif
out vec4 finalColor;

void main()
{
    finalColor = _Color * texture(texture0, fragTexCoord);
}
