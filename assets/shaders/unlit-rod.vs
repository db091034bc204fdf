// Instanced unlit cylinders (two units tall along y, unit diameter) as flat quads along their axis, turned
// to the camera: an unlit cylinder is one colour, so its outline is all there is to draw. The ends reach
// out by the radius across the axis, so the caps are covered too.
in vec3 vertexPosition;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec3 viewPos;

out vec2 fragTexCoord;

void main()
{
    mat4 model = instanceTransform;
    vec3 center = model[3].xyz;
    vec3 axis = model[1].xyz;
    float radius = 0.5 * max(length(model[0].xyz), length(model[2].xyz));
    vec3 along = normalize(axis);
    vec3 side = cross(along, viewPos - center);
    // Seen from its end: any direction across the axis.
    if (dot(side, side) < 1e-12) side = cross(along, abs(along.x) < 0.9 ? vec3(1.0, 0.0, 0.0) : vec3(0.0, 1.0, 0.0));
    side = normalize(side);
    // Across the axis, turned so that on screen it points the axis' way: the caps stick out past the ends.
    vec3 across = cross(side, along) * (dot(axis, viewPos - center) > 0.0 ? -1.0 : 1.0);
    vec3 world = center + axis * vertexPosition.y + (side * vertexPosition.x + across * vertexPosition.y) * radius;
    fragTexCoord = vec2(0.5);
    gl_Position = mvp * vec4(world, 1.0);
}
