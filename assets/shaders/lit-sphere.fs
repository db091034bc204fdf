// The lit shader's light on the sphere (diameter 1 in the instance's space) under this pixel, at its depth.
in vec3 fragPosition;
in vec3 localPosition;
in vec3 localRay;
flat in mat3 normalToWorld;

uniform mat4 mvp;
uniform vec4 _Color;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 skyColor;
uniform vec3 groundColor;
uniform vec3 viewPos;

out vec4 finalColor;

void main()
{
    float a = dot(localRay, localRay), b = dot(localPosition, localRay), c = dot(localPosition, localPosition) - 0.25;
    float disc = b * b - a * c;
    if (disc < 0.0) discard;
    float t = (-b - sqrt(disc)) / a;
    vec3 hit = fragPosition + t * (fragPosition - viewPos);
    vec4 clip = mvp * vec4(hit, 1.0);
    gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;

    vec3 n = normalize(normalToWorld * (localPosition + t * localRay));
    vec3 l = normalize(-lightDir);
    vec3 v = normalize(viewPos - hit);
    float wrap = max((dot(n, l) + 0.25) / 1.25, 0.0);
    vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
    vec3 col = _Color.rgb * (ambient + lightColor * wrap * 0.7);
    vec3 h = normalize(l + v);
    col += lightColor * pow(max(dot(n, h), 0.0), 40.0) * 0.18;
    col += pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
    finalColor = vec4(col, _Color.a);
}
