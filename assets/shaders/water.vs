// Water: the upward faces rise and fall in a few travelling waves.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
#ifdef INSTANCED
in mat4 instanceTransform;
#else
uniform mat4 matModel;
uniform mat4 matNormal;
#endif
uniform mat4 matView;
uniform mat4 matProjection;
uniform float time;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;

void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
    fragNormal = mat3(model) * vertexNormal;
#else
    mat4 model = matModel;
    fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
#endif
    vec4 world = model * vec4(vertexPosition, 1.0);
    if (vertexNormal.y > 0.5)
        world.y += 0.035 * sin(dot(world.xz, vec2(0.8, 0.6)) * 1.3 + time * 1.7)
                 + 0.02 * sin(dot(world.xz, vec2(-0.4, 0.9)) * 2.4 + time * 2.3);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    gl_Position = matProjection * matView * world;
}
