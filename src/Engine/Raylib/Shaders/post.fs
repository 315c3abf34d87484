#version 330
// The camera's part of the multisampled HDR picture to the screen in one pass: the pixel's samples
// resolved, then bloom, exposure and white balance, contrast and saturation in linear light, the tone
// curve, the vignette and sRGB with a little dither. Each step the profile leaves neutral is compiled
// out (SAMPLES, BLOOM, GRADE, TONE_MAPPING, VIGNETTE come as defines): on a software rasteriser a
// skipped branch still costs its whole pass.
in vec2 vUv;
in vec2 vScreen;

uniform sampler2DMS uHdr;
uniform ivec2 uOffset;
uniform sampler2D uBloom;
uniform float uBloomIntensity;
uniform vec3 uGain;
uniform float uContrast;
uniform float uSaturation;
uniform float uVignetteIntensity;
uniform float uVignetteSmoothness;
uniform float uAspect;

out vec4 fragColor;

// The samples of a pixel of the multisampled HDR picture weighed by 1 / (1 + brightness), so that a
// bright surface covering part of a pixel blends with what is behind it after the tone curve,
// instead of saturating the whole pixel: the edge of a lit blade stays smooth. SAMPLES is a define.
vec3 resolvedPixel(sampler2DMS source, ivec2 p)
{
    vec3 sum = vec3(0.0);
    float weights = 0.0;
    for (int i = 0; i < SAMPLES; i++) {
        vec3 s = texelFetch(source, p, i).rgb;
        float w = 1.0 / (1.0 + max(s.r, max(s.g, s.b)));
        sum += s * w;
        weights += w;
    }
    return sum / max(weights, 1e-6);
}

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
    vec3 c = resolvedPixel(uHdr, ivec2(gl_FragCoord.xy) + uOffset);
#if BLOOM
    c += texture(uBloom, vUv).rgb * uBloomIntensity;
#endif
    c = max(c * uGain, 0.0);

#if GRADE
    // Contrast about middle grey, in a log-like space so it bends highlights and shadows alike.
    const float grey = 0.18;
    c = grey * pow(c / grey + 1e-6, vec3(uContrast));
    float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = max(mix(vec3(luma), c, uSaturation), 0.0);
#endif

#if TONE_MAPPING
    c = neutralCurve(c);
#endif

#if VIGNETTE
    // Round on the screen whatever its shape, 1 at the corners.
    vec2 d = (vScreen - 0.5) * vec2(uAspect, 1.0);
    float r = length(d) / length(vec2(uAspect, 1.0) * 0.5);
    float v = smoothstep(1.0 - max(uVignetteSmoothness, 0.01), 1.0 + max(uVignetteSmoothness, 0.01) * 0.5, r);
    c *= 1.0 - uVignetteIntensity * v;
#endif

    vec3 outColor = linearToSrgb(c);
    // Half a step of noise keeps the dark museum background from banding.
    float n = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715))));
    fragColor = vec4(outColor + (n - 0.5) / 255.0, 1.0);
}
