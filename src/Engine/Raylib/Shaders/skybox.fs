#version 330
// A camera's sky behind everything it draws: the equirectangular picture read along the ray of
// each pixel (sRGB as painted, to linear light for the HDR target).
in vec2 vScreen;
uniform sampler2D uSky;
uniform mat4 uInvViewProj;
out vec4 fragColor;

#define PI 3.14159265

vec3 srgbToLinear(vec3 c) { return mix(c / 12.92, pow((c + 0.055) / 1.055, vec3(2.4)), step(0.04045, c)); }

void main()
{
    vec2 ndc = vScreen * 2.0 - 1.0;
    vec4 near = uInvViewProj * vec4(ndc, -1.0, 1.0);
    vec4 far = uInvViewProj * vec4(ndc, 1.0, 1.0);
    vec3 dir = normalize(far.xyz / far.w - near.xyz / near.w);
    vec2 uv = vec2(atan(dir.x, dir.z) / (2.0 * PI) + 0.5, acos(clamp(dir.y, -1.0, 1.0)) / PI);
    // The top level: the seam of atan would otherwise pick the smallest mip along a line.
    fragColor = vec4(srgbToLinear(textureLod(uSky, uv, 0.0).rgb), 1.0);
}
