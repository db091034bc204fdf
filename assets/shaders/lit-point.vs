// Quads over the rows of the points' picture that hold any, in pixels of the view.
in vec2 corner;
uniform vec2 viewSize;

void main()
{
    gl_Position = vec4(corner / viewSize * 2.0 - 1.0, 0.0, 1.0);
}
