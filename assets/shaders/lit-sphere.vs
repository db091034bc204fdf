// Instanced spheres as point sprites: each instance is one point, sized to cover the sphere's outline on
// screen; the fragment stage finds the sphere under each pixel. One vertex a sphere instead of a quad's
// four, and only its centre and radius handed on: without a GPU a draw costs mostly per vertex and per primitive.
in vec4 instanceRow0;
in vec4 instanceRow1;
in vec4 instanceRow2;
uniform mat4 mvp;
uniform vec3 viewPos;
uniform vec3 cameraUp;
uniform vec2 viewportSize;

flat out vec4 sphere;

void main()
{
    // The renderer only sends transforms that scale evenly: a sphere of diameter 1 stays a sphere.
    vec3 center = vec3(instanceRow0.w, instanceRow1.w, instanceRow2.w);
    float r = 0.5 * length(vec3(instanceRow0.x, instanceRow1.x, instanceRow2.x));
    sphere = vec4(center, r);

    // The outline lies inside a camera-facing square through the centre; its corners bound it on screen.
    vec3 toCamera = viewPos - center;
    float d = length(toCamera);
    float spread = r * d / sqrt(max(d * d - r * r, 1e-12));
    vec3 axis = toCamera / max(d, 1e-6);
    vec3 right = normalize(cross(cameraUp, axis)) * spread;
    vec3 up = cross(axis, right);
    vec2 lo = vec2(1e9), hi = vec2(-1e9);
    for (int i = 0; i < 4; i++)
    {
        vec4 c = mvp * vec4(center + right * (i < 2 ? -1.0 : 1.0) + up * ((i & 1) == 0 ? -1.0 : 1.0), 1.0);
        vec2 p = c.xy / max(c.w, 1e-6);
        lo = min(lo, p);
        hi = max(hi, p);
    }
    vec4 c = mvp * vec4(center, 1.0);
    // Behind the eye, or reaching past it: not drawn (the renderer draws such spheres as meshes).
    if (d <= r * 1.001) c.w = -1.0;
    // Every pixel whose centre the outline covers lies in the square around the outline's bounds.
    vec2 size = (hi - lo) * 0.5 * viewportSize;
    gl_PointSize = max(size.x, size.y);
    gl_Position = vec4((lo + hi) * 0.5 * c.w, c.z, c.w);
}
