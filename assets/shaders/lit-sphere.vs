// Instanced spheres as camera-facing quads: each corner of a unit quad is pushed out to cover the sphere's
// outline as the camera sees it; the fragment stage finds the sphere under each pixel.
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform mat4 matView;
uniform vec3 viewPos;

out vec3 fragPosition;
out vec3 localPosition;
out vec3 localRay;
flat out mat3 normalToWorld;

void main()
{
    mat4 model = instanceTransform;
    mat4 toLocal = inverse(model);
    vec3 center = model[3].xyz;
    float r = 0.5 * max(length(model[0].xyz), max(length(model[1].xyz), length(model[2].xyz)));
    vec3 toCamera = viewPos - center;
    float d = length(toCamera);
    // The outline's radius in the plane through the centre facing the camera (the camera inside: any large quad).
    float spread = d > r * 1.001 ? r * d / sqrt(d * d - r * r) : r * 1000.0;
    vec3 axis = toCamera / max(d, 1e-6);
    vec3 cameraUp = vec3(matView[0][1], matView[1][1], matView[2][1]);
    vec3 right = normalize(cross(cameraUp, axis));
    vec3 up = cross(axis, right);
    vec3 world = center + (right * vertexPosition.x + up * vertexPosition.y) * spread;
    fragPosition = world;
    // Both are affine in the world position, so they interpolate exactly across the quad.
    localPosition = (toLocal * vec4(world, 1.0)).xyz;
    localRay = mat3(toLocal) * (world - viewPos);
    normalToWorld = transpose(mat3(toLocal));
    gl_Position = mvp * vec4(world, 1.0);
}
