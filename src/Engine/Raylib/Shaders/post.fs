#version 330
// The camera's HDR picture to the screen: exposure, bloom, white balance, contrast and
// saturation in linear light, the tone curve, the vignette, then sRGB with a little dither.
in vec2 vUv;
in vec2 vScreen;

uniform sampler2D uHdr;
uniform sampler2D uBloom;
uniform int uHasBloom;
uniform float uBloomIntensity;
uniform float uExposure;
uniform float uContrast;
uniform float uSaturation;
uniform vec3 uWhiteBalance;
uniform int uToneMapping;
uniform float uVignetteIntensity;
uniform float uVignetteSmoothness;
uniform float uAspect;

out vec4 fragColor;

// A neutral curve: colours up to about 0.8 come out as they went in (so a background keeps the
// colour it was picked in), brighter ones roll off smoothly toward white.
vec3 neutralCurve(vec3 c)
{
    const float start = 0.76;
    const float desaturation = 0.15;
    float peak = max(c.r, max(c.g, c.b));
    if (peak < start) return c;
    const float d = 1.0 - start;
    float newPeak = 1.0 - d * d / (peak + d - start);
    c *= newPeak / peak;
    float g = 1.0 - 1.0 / (desaturation * (peak - newPeak) + 1.0);
    return mix(c, vec3(newPeak), g);
}

vec3 linearToSrgb(vec3 c)
{
    c = clamp(c, 0.0, 1.0);
    return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(0.0031308, c));
}

void main()
{
    vec3 c = texture(uHdr, vUv).rgb;
    if (uHasBloom != 0) c += texture(uBloom, vUv).rgb * uBloomIntensity;
    c *= exp2(uExposure) * uWhiteBalance;

    // Contrast about middle grey, in a log-like space so it bends highlights and shadows alike.
    const float grey = 0.18;
    c = max(c, 0.0);
    c = grey * pow(c / grey + 1e-6, vec3(uContrast));
    float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = max(mix(vec3(luma), c, uSaturation), 0.0);

    c = uToneMapping != 0 ? neutralCurve(c) : clamp(c, 0.0, 1.0);

    if (uVignetteIntensity > 0.0) {
        // Round on the screen whatever its shape, 1 at the corners.
        vec2 d = (vScreen - 0.5) * vec2(uAspect, 1.0);
        float r = length(d) / length(vec2(uAspect, 1.0) * 0.5);
        float v = smoothstep(1.0 - max(uVignetteSmoothness, 0.01), 1.0 + max(uVignetteSmoothness, 0.01) * 0.5, r);
        c *= 1.0 - uVignetteIntensity * v;
    }

    vec3 outColor = linearToSrgb(c);
    // Half a step of noise keeps the dark museum background from banding.
    float n = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
    fragColor = vec4(outColor + (n - 0.5) / 255.0, 1.0);
}
