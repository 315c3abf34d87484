#version 330
// One face of one mip level of a probe's cube map, filtered for the roughness of that level: the
// captured light seen through a GGX lobe about the texel's direction (view along the normal, as the
// split-sum lookup assumes). Each sample reads a blurrier level of the source where the lobe is wide,
// so a few dozen samples leave no sparkle of a small bright light.
in vec2 vScreen;
uniform samplerCube uSource;
uniform int uFace;
uniform float uRoughness;
uniform float uSourceSize;
out vec4 fragColor;

#define PI 3.14159265
#define SAMPLES 32u

vec3 faceDirection(int face, vec2 st)
{
    vec2 c = st * 2.0 - 1.0;
    if (face == 0) return vec3(1.0, -c.y, -c.x);
    if (face == 1) return vec3(-1.0, -c.y, c.x);
    if (face == 2) return vec3(c.x, 1.0, c.y);
    if (face == 3) return vec3(c.x, -1.0, -c.y);
    if (face == 4) return vec3(c.x, -c.y, 1.0);
    return vec3(-c.x, -c.y, -1.0);
}

vec2 hammersley(uint i, uint n)
{
    uint b = i;
    b = (b << 16u) | (b >> 16u);
    b = ((b & 0x55555555u) << 1u) | ((b & 0xAAAAAAAAu) >> 1u);
    b = ((b & 0x33333333u) << 2u) | ((b & 0xCCCCCCCCu) >> 2u);
    b = ((b & 0x0F0F0F0Fu) << 4u) | ((b & 0xF0F0F0F0u) >> 4u);
    b = ((b & 0x00FF00FFu) << 8u) | ((b & 0xFF00FF00u) >> 8u);
    return vec2(float(i) / float(n), float(b) * 2.3283064365386963e-10);
}

void main()
{
    vec3 N = normalize(faceDirection(uFace, vScreen));
    if (uRoughness <= 0.0) { fragColor = vec4(textureLod(uSource, N, 0.0).rgb, 1.0); return; }
    float a = uRoughness * uRoughness;
    float a2 = a * a;
    vec3 up = abs(N.z) < 0.999 ? vec3(0.0, 0.0, 1.0) : vec3(1.0, 0.0, 0.0);
    vec3 T = normalize(cross(up, N));
    vec3 B = cross(N, T);
    float texelSolid = 4.0 * PI / (6.0 * uSourceSize * uSourceSize);
    vec3 sum = vec3(0.0);
    float weight = 0.0;
    for (uint i = 0u; i < SAMPLES; i++) {
        vec2 xi = hammersley(i, SAMPLES);
        float cosTheta = sqrt((1.0 - xi.y) / (1.0 + (a2 - 1.0) * xi.y));
        float sinTheta = sqrt(1.0 - cosTheta * cosTheta);
        float phi = 2.0 * PI * xi.x;
        vec3 H = T * (sinTheta * cos(phi)) + B * (sinTheta * sin(phi)) + N * cosTheta;
        vec3 L = 2.0 * dot(N, H) * H - N;
        float NoL = dot(N, L);
        if (NoL <= 0.0) continue;
        float d = cosTheta * cosTheta * (a2 - 1.0) + 1.0;
        float D = a2 / (PI * d * d);
        // With the view along the normal the sample's density is D / 4.
        float sampleSolid = 1.0 / (float(SAMPLES) * D * 0.25 + 1e-4);
        float lod = max(0.5 * log2(sampleSolid / texelSolid) + 1.0, 0.0);
        sum += textureLod(uSource, L, lod).rgb * NoL;
        weight += NoL;
    }
    fragColor = vec4(sum / max(weight, 1e-4), 1.0);
}
