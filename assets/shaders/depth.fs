// The shadow map's depth pass: only depth is kept.
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0);
}
