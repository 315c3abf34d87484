#version 330
// Keeps what is brighter than the threshold, with a soft knee, at a quarter of the size, read straight
// from the multisampled picture (SAMPLES a pixel, a define).
uniform sampler2DMS uSource;
uniform ivec2 uSize;
uniform float uThreshold;
out vec4 fragColor;

vec3 aboveThreshold(vec3 c)
{
    float bright = max(c.r, max(c.g, c.b));
    float knee = uThreshold * 0.5;
    float soft = clamp(bright - uThreshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-5);
    float w = max(soft, bright - uThreshold) / max(bright, 1e-5);
    // A mirror's glint of a light is hundreds of times white; capped, it glows without flooding the frame.
    return min(c * w, vec3(12.0));
}

void main()
{
    // Four groups of two by two pixels. In each, one sample from each pixel, a different one in each,
    // weighed as the post pass weighs a pixel's samples, and thresholded on its own: a glint a pixel
    // wide keeps the glow it has at half size instead of being averaged away over sixteen pixels.
    ivec2 p = ivec2(gl_FragCoord.xy) * 4;
    vec3 glow = vec3(0.0);
    for (int g = 0; g < 4; g++) {
        ivec2 q = p + 2 * ivec2(g & 1, g >> 1);
        vec3 sum = vec3(0.0);
        float weights = 0.0;
        for (int i = 0; i < 4; i++) {
            vec3 s = texelFetch(uSource, min(q + ivec2(i & 1, i >> 1), uSize - 1), i % SAMPLES).rgb;
            float w = 1.0 / (1.0 + max(s.r, max(s.g, s.b)));
            sum += s * w;
            weights += w;
        }
        glow += aboveThreshold(sum / max(weights, 1e-6));
    }
    fragColor = vec4(glow * 0.25, 1.0);
}
