// The lit shader's diffuse light on a sphere a few pixels across: the normal from the point's own square,
// facing the camera (across a few pixels the perspective turn is not seen), the depth the centre's.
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
    // gl_PointCoord runs down the point.
    vec2 q = gl_PointCoord * 2.0 - 1.0;
    float r2 = dot(q, q);
    if (r2 > 1.0) discard;
    vec3 n = q.x * cameraRight - q.y * cameraUp + sqrt(1.0 - r2) * cameraBack;
    float wrap = max((dot(n, normalize(-lightDir)) + 0.25) / 1.25, 0.0);
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    finalColor = vec4(_Color.rgb * (ambient + lightColor * wrap * 0.7), _Color.a);
}
