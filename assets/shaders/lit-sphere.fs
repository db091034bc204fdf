// The lit shader's light on the sphere (diameter 1 in the instance's space) under this pixel, at its depth.
flat in mat3 toLocal;
flat in vec3 localEye;
flat in vec3 localRayX;
flat in vec3 localRayY;
flat in vec3 localRayOrigin;

uniform mat4 mvp;
uniform vec4 _Color;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 skyColor;
uniform vec3 groundColor;
uniform vec3 viewPos;
uniform vec3 rayX;
uniform vec3 rayY;
uniform vec3 rayOrigin;

out vec4 finalColor;

void main()
{
    vec2 px = gl_FragCoord.xy;
    vec3 ray = localRayOrigin + px.x * localRayX + px.y * localRayY;
    float a = dot(ray, ray), b = dot(localEye, ray), c = dot(localEye, localEye) - 0.25;
    float disc = b * b - a * c;
    if (disc < 0.0) discard;
    float t = (-b - sqrt(disc)) / a;
    vec3 hit = viewPos + t * (rayOrigin + px.x * rayX + px.y * rayY);
    vec4 clip = mvp * vec4(hit, 1.0);
    gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;

    // The normal of the unit sphere's point, carried to the world by the inverse transpose.
    vec3 n = normalize((localEye + t * ray) * toLocal);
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
