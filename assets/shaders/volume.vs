// Volume boxes: also the camera position in the mesh's own space, for ray marching.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
#ifdef INSTANCED
in mat4 instanceTransform;
#else
uniform mat4 matModel;
uniform mat4 matNormal;
#endif
uniform mat4 mvp;
uniform vec3 viewPos;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec3 fragLocal;
out vec3 viewLocal;

void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
    fragNormal = mat3(model) * vertexNormal;
    gl_Position = mvp * model * vec4(vertexPosition, 1.0);
#else
    mat4 model = matModel;
    fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    fragPosition = vec3(model * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragLocal = vertexPosition;
    viewLocal = vec3(inverse(model) * vec4(viewPos, 1.0));
}
