// Spheres from their centres alone: each is one point, its size from its depth. The renderer hands three floats
// a sphere (every x, then every y, then every z) and the transform lives here, not in sixteen floats a sphere.
in float pointX;
in float pointY;
in float pointZ;
uniform mat4 mvp;
// The diameter in pixels at a clip w of 1.
uniform float pointScale;

void main()
{
    gl_Position = mvp * vec4(pointX, pointY, pointZ, 1.0);
    gl_PointSize = max(pointScale / gl_Position.w, 1.0);
}
