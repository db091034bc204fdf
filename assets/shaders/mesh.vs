// Scene meshes. INSTANCED takes the model matrix per instance (raylib's instanceTransform attribute);
// INSTANCE_COLOR finds each instance's colour in that matrix's bottom row, which a model matrix leaves 0, 0, 0, 1.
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

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
#ifdef INSTANCE_COLOR
flat out vec4 fragColor;
#endif

void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
#ifdef INSTANCE_COLOR
    fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    // The cofactors, the inverse transpose times the determinant: a stretched shape lights as the unbatched
    // one does, and the sign keeps a mirrored one's normals outward.
    mat3 m = mat3(model);
    mat3 cofactors = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    fragNormal = sign(dot(m[0], cofactors[0])) * (cofactors * vertexNormal);
#else
    fragNormal = mat3(model) * vertexNormal;
#endif
    gl_Position = mvp * model * vec4(vertexPosition, 1.0);
#else
    mat4 model = matModel;
    fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    fragPosition = vec3(model * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
}
