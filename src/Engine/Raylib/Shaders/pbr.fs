#version 330
// One lighting model for every surface: glTF metallic-roughness with GGX specular,
// Smith height-correlated visibility and Schlick Fresnel, lit in linear light into the HDR target.
// The renderer compiles one program per set of lights (LIGHT_COUNT, LIGHT_TYPE_0..7) and one for
// surfaces that only glow (EMISSION_ONLY): a software rasteriser runs every branch of a loop or an
// `if` on a uniform for every pixel, so only what is left out when compiling costs nothing.
#define MAX_LIGHTS 8
#ifndef LIGHT_COUNT
#define LIGHT_COUNT 0
#endif
// A variant fixes which maps and features the material has (true or false); without them the uniforms decide.
#ifndef HAS_BASE
#define HAS_BASE (uHasBase != 0)
#define HAS_MR (uHasMR != 0)
#define HAS_NORMAL (uHasNormal != 0)
#define HAS_TANGENTS (uHasTangents != 0)
#define HAS_OCCLUSION (uHasOcclusion != 0)
#define HAS_EMISSIVE (uHasEmissive != 0)
#define DOUBLE_SIDED (uDoubleSided != 0)
#define HAS_PROBE (uHasProbe != 0)
#define HAS_DETAIL (uHasDetail != 0)
#endif
#define PI 3.14159265

in vec3 vWorld;
in vec3 vNormal;
in vec4 vTangent;
in vec2 vUv;

uniform vec3 uCameraPos;
uniform vec4 uBaseColorFactor;
uniform float uMetallic;
uniform float uRoughness;
uniform float uSpecular;
uniform float uNormalScale;
uniform float uOcclusionStrength;
uniform vec3 uEmissive;
uniform int uHasBase, uHasMR, uHasNormal, uHasOcclusion, uHasEmissive, uHasTangents, uDoubleSided;
uniform sampler2D uBaseTex;
uniform sampler2D uMRTex;
uniform sampler2D uNormalTex;
uniform sampler2D uOcclusionTex;
uniform sampler2D uEmissiveTex;
// The tiling detail: normals in rgb, a tone around one half in alpha; where it shows is the MR map's red.
uniform int uHasDetail;
uniform sampler2D uDetailTex;
uniform vec2 uDetailScale;
uniform float uDetailStrength;

uniform vec3 uLightPos[MAX_LIGHTS];
uniform vec3 uLightDir[MAX_LIGHTS];
uniform vec3 uLightRight[MAX_LIGHTS];
uniform vec3 uLightUp[MAX_LIGHTS];
uniform vec3 uLightRadiance[MAX_LIGHTS];
// range, cos of the outer halfSize-angle, cos of the inner halfSize-angle
uniform vec3 uLightCone[MAX_LIGHTS];
uniform vec2 uLightSize[MAX_LIGHTS];

uniform vec3 uAmbient;
uniform int uHasProbe;
uniform samplerCube uProbe;
uniform float uProbeIntensity;
uniform float uProbeMaxLod;
uniform float uAmbientOcclusion;

out vec4 fragColor;

vec3 srgbToLinear(vec3 c) { return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(0.04045, c)); }
// The renderer stores colour maps as sRGB textures, which the sampler decodes (SRGB_MAPS); a program
// given plain textures decodes them here.
#ifdef SRGB_MAPS
#define colourMap(c) (c)
#else
#define colourMap(c) srgbToLinear(c)
#endif

float D_GGX(float NoH, float a)
{
    float a2 = a * a;
    float d = NoH * NoH * (a2 - 1.0) + 1.0;
    return a2 / (PI * d * d);
}

float V_SmithGGXCorrelated(float NoV, float NoL, float a)
{
    float a2 = a * a;
    float gv = NoL * sqrt(NoV * NoV * (1.0 - a2) + a2);
    float gl = NoV * sqrt(NoL * NoL * (1.0 - a2) + a2);
    return 0.5 / max(gv + gl, 1e-5);
}

// Where the view and the light line up, V·H rounds above 1 and pow of a negative base is NaN: a black speck in the bloom.
// A non-metal's whole reflection, grazing sheen included, is scaled by its specular factor (velvet: none).
float specularWeight = 1.0;
vec3 F_Schlick(vec3 f0, float VoH) { return specularWeight * (f0 + (1.0 - f0) * pow(clamp(1.0 - VoH, 0.0, 1.0), 5.0)); }

// The split-sum's environment term fitted analytically, for the ambient and probe reflections.
vec3 envBrdf(vec3 f0, float roughness, float NoV)
{
    const vec4 c0 = vec4(-1.0, -0.0275, -0.572, 0.022);
    const vec4 c1 = vec4(1.0, 0.0425, 1.04, -0.04);
    vec4 r = roughness * c0 + c1;
    float a004 = min(r.x * r.x, exp2(-9.28 * NoV)) * r.x + r.y;
    vec2 ab = vec2(-1.04, 1.04) * a004 + r.zw;
    return specularWeight * (f0 * ab.x + ab.y);
}

vec3 shade(vec3 N, vec3 V, vec3 L, vec3 radiance, vec3 diffuseColor, vec3 f0, float a)
{
    float NoL = dot(N, L);
    if (NoL <= 0.0) return vec3(0.0);
    vec3 H = normalize(V + L);
    float NoV = max(dot(N, V), 1e-4);
    float NoH = max(dot(N, H), 0.0);
    float VoH = max(dot(V, H), 0.0);
    vec3 F = F_Schlick(f0, VoH);
    vec3 specular = F * D_GGX(NoH, a) * V_SmithGGXCorrelated(NoV, NoL, a);
    vec3 diff = (1.0 - F) * diffuseColor / PI;
    return (diff + specular) * radiance * NoL;
}

// A smooth fade to zero at the range, over the inverse square law.
float distanceFalloff(float d2, float range)
{
    float r = d2 / (range * range);
    float w = clamp(1.0 - r * r, 0.0, 1.0);
    return w * w / max(d2, 1e-4);
}

// Area lights by representative points: diffuse from the point of the shape nearest the surface's
// normal direction, specular from the point nearest the reflected ray, with the lobe widened by the
// shape's apparent size and its peak lowered to keep the energy the same.
vec3 areaLight(int i, vec3 P, vec3 N, vec3 V, vec3 R, vec3 diffuseColor, vec3 f0, float a, bool disc)
{
    vec3 c = uLightPos[i], fwd = uLightDir[i], rx = uLightRight[i], ry = uLightUp[i];
    vec2 halfSize = disc ? vec2(uLightSize[i].x) : uLightSize[i] * 0.5;
    float area = disc ? PI * halfSize.x * halfSize.x : 4.0 * halfSize.x * halfSize.y;
    vec3 toP = P - c;
    if (dot(toP, fwd) <= 0.0) return vec3(0.0);

    vec3 result = vec3(0.0);
    // Diffuse: the centre, with the shape's solid angle as seen from the surface.
    {
        vec3 Lv = c - P;
        float d2 = dot(Lv, Lv);
        vec3 L = Lv * inversesqrt(d2);
        float cosLight = max(dot(-L, fwd), 0.0);
        float solid = area * cosLight / (d2 + area / PI);
        float NoL = max(dot(N, L), 0.0);
        vec3 F = F_Schlick(f0, max(dot(V, normalize(V + L)), 0.0));
        result += (1.0 - F) * diffuseColor / PI * uLightRadiance[i] * solid * NoL;
    }
    // Specular: the point of the shape nearest the reflected ray.
    float denom = dot(R, fwd);
    vec3 hit;
    if (denom < -1e-4) {
        float t = dot(c - P, fwd) / denom;
        hit = P + R * max(t, 0.0);
    } else {
        hit = c;
    }
    vec2 local = vec2(dot(hit - c, rx), dot(hit - c, ry));
    if (disc) {
        float len = length(local);
        if (len > halfSize.x) local *= halfSize.x / len;
    } else {
        local = clamp(local, -halfSize, halfSize);
    }
    vec3 Ls = c + rx * local.x + ry * local.y - P;
    float ds2 = dot(Ls, Ls);
    vec3 L = Ls * inversesqrt(ds2);
    float cosLight = max(dot(-L, fwd), 0.0);
    float NoL = dot(N, L);
    if (NoL > 0.0 && cosLight > 0.0) {
        float radius = sqrt(area / PI);
        float a2 = clamp(a + radius / (2.0 * sqrt(ds2)), 0.0, 1.0);
        float norm = (a / a2) * (a / a2);
        vec3 H = normalize(V + L);
        float NoV = max(dot(N, V), 1e-4);
        vec3 F = F_Schlick(f0, max(dot(V, H), 0.0));
        float solid = area * cosLight / (ds2 + area / PI);
        // As a point light of the shape's radiance times its solid angle, the lobe's peak scaled down by the norm.
        vec3 specular = F * D_GGX(max(dot(N, H), 0.0), a) * V_SmithGGXCorrelated(NoV, NoL, a) * norm;
        result += specular * uLightRadiance[i] * NoL * min(solid, 2.0 * PI);
    }
    return result;
}

// Light i of the given type; the type is a constant, so only its own branch is compiled.
vec3 light(int i, int type, vec3 N, vec3 V, vec3 R, vec3 diffuseColor, vec3 f0, float a)
{
    if (type == 1) return shade(N, V, -uLightDir[i], uLightRadiance[i], diffuseColor, f0, a);
    if (type == 0 || type == 2) {
        vec3 Lv = uLightPos[i] - vWorld;
        float d2 = dot(Lv, Lv);
        vec3 L = Lv * inversesqrt(max(d2, 1e-8));
        float att = distanceFalloff(d2, uLightCone[i].x);
        if (type == 0) {
            float cd = dot(-L, uLightDir[i]);
            float cone = clamp((cd - uLightCone[i].y) / max(uLightCone[i].z - uLightCone[i].y, 1e-4), 0.0, 1.0);
            att *= cone * cone;
        }
        return shade(N, V, L, uLightRadiance[i] * att, diffuseColor, f0, a);
    }
    return areaLight(i, vWorld, N, V, R, diffuseColor, f0, a, type == 4);
}

vec3 emission()
{
    vec3 emissive = uEmissive;
    if (HAS_EMISSIVE) emissive *= colourMap(texture(uEmissiveTex, vUv).rgb);
    return emissive;
}

void main()
{
    // Black without sheen reflects nothing: only its own glow is seen.
#ifdef EMISSION_ONLY
    fragColor = vec4(emission(), 1.0);
    return;
#endif
    vec4 base = uBaseColorFactor;
    if (HAS_BASE) {
        vec4 t = texture(uBaseTex, vUv);
        base *= vec4(colourMap(t.rgb), t.a);
    }
    float metallic = uMetallic, roughness = uRoughness;
    float detailMask = 1.0;
    if (HAS_MR) {
        vec4 mr = texture(uMRTex, vUv);
        roughness *= mr.g;
        metallic *= mr.b;
        detailMask = mr.r;
    }
    // Its mip levels average the tile's normals toward flat and its tone toward one half, so the detail fades out with distance by itself.
    vec4 detail = vec4(0.5, 0.5, 1.0, 0.5);
    if (HAS_DETAIL) {
        // With the blade edge-on its triangles are slivers whose texture derivatives run to infinity; the
        // software rasteriser's level pick can spin on those for minutes, so they are held to a tile a pixel,
        // where the detail is already down to its last level.
        vec2 detailUv = vUv * uDetailScale;
        vec2 ddx = dFdx(detailUv), ddy = dFdy(detailUv);
        ddx = clamp(ddx, vec2(-1.0), vec2(1.0));
        ddy = clamp(ddy, vec2(-1.0), vec2(1.0));
        detail = textureGrad(uDetailTex, detailUv, ddx, ddy);
        base.rgb *= 1.0 + (detail.a - 0.5) * 2.0 * detailMask;
    }
    roughness = clamp(roughness, 0.03, 1.0);
    metallic = clamp(metallic, 0.0, 1.0);
    float a = roughness * roughness;

    vec3 N = normalize(vNormal);
    if (DOUBLE_SIDED && !gl_FrontFacing) N = -N;
    if (HAS_NORMAL) {
        vec3 T, B;
        if (HAS_TANGENTS) {
            T = normalize(vTangent.xyz - N * dot(N, vTangent.xyz));
            B = cross(N, T) * (vTangent.w < 0.0 ? -1.0 : 1.0);
        } else {
            // No tangents in the mesh: the frame follows the texture coordinates' screen derivatives.
            vec3 dp1 = dFdx(vWorld), dp2 = dFdy(vWorld);
            vec2 du1 = dFdx(vUv), du2 = dFdy(vUv);
            vec3 s1 = cross(dp2, N), s2 = cross(N, dp1);
            T = s1 * du1.x + s2 * du2.x;
            B = s1 * du1.y + s2 * du2.y;
            float m = inversesqrt(max(max(dot(T, T), dot(B, B)), 1e-12));
            T *= m; B *= m;
        }
        vec3 n = texture(uNormalTex, vUv).xyz * 2.0 - 1.0;
        n.xy *= uNormalScale;
        // The detail's slopes added to the map's: both are small tilts of one surface.
        if (HAS_DETAIL) n.xy += (detail.xy * 2.0 - 1.0) * (uDetailStrength * detailMask);
        N = normalize(mat3(T, B, N) * n);
    }

    vec3 V = normalize(uCameraPos - vWorld);
    float NoV = max(dot(N, V), 1e-4);
    vec3 R = reflect(-V, N);
    vec3 f0 = mix(vec3(0.04), base.rgb, metallic);
    specularWeight = mix(uSpecular, 1.0, metallic);
    vec3 diffuseColor = base.rgb * (1.0 - metallic);

    vec3 color = vec3(0.0);
#if LIGHT_COUNT > 0
    color += light(0, LIGHT_TYPE_0, N, V, R, diffuseColor, f0, a);
#endif
#if LIGHT_COUNT > 1
    color += light(1, LIGHT_TYPE_1, N, V, R, diffuseColor, f0, a);
#endif
#if LIGHT_COUNT > 2
    color += light(2, LIGHT_TYPE_2, N, V, R, diffuseColor, f0, a);
#endif
#if LIGHT_COUNT > 3
    color += light(3, LIGHT_TYPE_3, N, V, R, diffuseColor, f0, a);
#endif
#if LIGHT_COUNT > 4
    color += light(4, LIGHT_TYPE_4, N, V, R, diffuseColor, f0, a);
#endif
#if LIGHT_COUNT > 5
    color += light(5, LIGHT_TYPE_5, N, V, R, diffuseColor, f0, a);
#endif
#if LIGHT_COUNT > 6
    color += light(6, LIGHT_TYPE_6, N, V, R, diffuseColor, f0, a);
#endif
#if LIGHT_COUNT > 7
    color += light(7, LIGHT_TYPE_7, N, V, R, diffuseColor, f0, a);
#endif

    float ao = 1.0;
    if (HAS_OCCLUSION) ao = mix(1.0, texture(uOcclusionTex, vUv).r, uOcclusionStrength);
    // The profile's ambient occlusion darkens what the surroundings light, where the surface faces away from the view.
    ao *= mix(1.0, 0.35 + 0.65 * NoV, clamp(uAmbientOcclusion / 4.0, 0.0, 1.0));

    vec3 specEnv = uAmbient;
    vec3 diffEnv = uAmbient;
    if (HAS_PROBE) {
        specEnv = textureLod(uProbe, R, roughness * uProbeMaxLod).rgb * uProbeIntensity;
        diffEnv = textureLod(uProbe, N, uProbeMaxLod).rgb * uProbeIntensity;
    }
    color += (diffEnv * diffuseColor + specEnv * envBrdf(f0, roughness, NoV)) * ao;

    color += emission();

    fragColor = vec4(color, 1.0);
}
