// The lit shader's diffuse light on spheres a few pixels across, from the points' picture: each pixel holds the
// nearest point's depth and where in that point's square it lies (16 × 16 cells, downwards), from which the normal
// comes, facing the camera (across a few pixels the perspective turn is not seen).
uniform usampler2D splat;
uniform vec4 _Color;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 skyColor;
uniform vec3 groundColor;
// The camera's right, up and backward directions in the world.
uniform vec3 cameraRight;
uniform vec3 cameraUp;
uniform vec3 cameraBack;

out vec4 finalColor;

void main()
{
    uint word = texelFetch(splat, ivec2(gl_FragCoord.xy), 0).r;
    if (word == 0xFFFFFFFFu) discard;
    vec2 q = (vec2(float(word & 15u), float((word >> 4) & 15u)) + 0.5) / 8.0 - 1.0;
    float r2 = min(dot(q, q), 1.0);
    vec3 n = q.x * cameraRight - q.y * cameraUp + sqrt(1.0 - r2) * cameraBack;
    float wrap = max((dot(n, normalize(-lightDir)) + 0.25) / 1.25, 0.0);
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    finalColor = vec4(_Color.rgb * (ambient + lightColor * wrap * 0.7), _Color.a);
    gl_FragDepth = float(word >> 8) / 16777215.0;
}
