// A 3D texture stored as an atlas of slices, ray-marched through the unit box of the mesh.
// Voxels encode v = clearance + 0.5 in four bytes; space closer than _Inflation to an obstacle glows.
in vec3 fragLocal;
in vec3 viewLocal;

uniform sampler2D texture0;
uniform vec3 volumeSize;
uniform float volumeTiles;
uniform float _Inflation;
uniform vec4 _Color;

out vec4 finalColor;

float decode(vec4 c)
{
    return dot(c, vec4(1.0, 1.0 / 255.0, 1.0 / 65025.0, 1.0 / 16581375.0));
}

float slice(vec2 xy, float z)
{
    float tx = mod(z, volumeTiles), ty = floor(z / volumeTiles);
    vec2 uv = (xy * (volumeSize.xy - 1.0) + 0.5) / volumeSize.xy;
    return decode(texture(texture0, (vec2(tx, ty) + uv) / volumeTiles));
}

float sampleVolume(vec3 p)
{
    float z = clamp(p.z, 0.0, 1.0) * (volumeSize.z - 1.0);
    float z0 = floor(z);
    float z1 = min(z0 + 1.0, volumeSize.z - 1.0);
    return mix(slice(p.xy, z0), slice(p.xy, z1), z - z0);
}

void main()
{
    vec3 dir = normalize(fragLocal - viewLocal);
    // Distance to where the ray leaves the box.
    vec3 inv = 1.0 / max(abs(dir), vec3(1e-5)) * sign(dir + vec3(1e-7));
    vec3 t1 = (vec3(0.5) - fragLocal) * inv, t2 = (vec3(-0.5) - fragLocal) * inv;
    vec3 tmax = max(t1, t2);
    float far = min(min(tmax.x, tmax.y), tmax.z);
    const int steps = 48;
    float dt = far / float(steps);
    vec4 acc = vec4(0.0);
    for (int i = 0; i < steps; i++)
    {
        vec3 p = fragLocal + dir * (dt * (float(i) + 0.5)) + 0.5;
        float clearance = sampleVolume(p) - 0.5;
        float blocked = 1.0 - smoothstep(_Inflation - 0.01, _Inflation + 0.01, clearance);
        vec3 col = mix(vec3(0.2, 0.8, 1.0), vec3(1.0, 0.25, 0.2), blocked);
        float a = (0.02 + blocked * 0.12) * (dt * 48.0);
        acc.rgb += (1.0 - acc.a) * col * a;
        acc.a += (1.0 - acc.a) * a;
        if (acc.a > 0.95) break;
    }
    finalColor = vec4(acc.rgb * _Color.rgb, acc.a * _Color.a);
}
