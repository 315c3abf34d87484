#version 330
// Keeps what is brighter than the threshold, with a soft knee, at half size, read straight from the
// multisampled picture (SAMPLES a pixel, a define).
uniform sampler2DMS uSource;
uniform ivec2 uSize;
uniform float uThreshold;
out vec4 fragColor;

void main()
{
    // One sample from each of the four pixels, a different one in each, weighed as the post pass
    // weighs a pixel's samples: the same estimate of the glow for a quarter of the reads.
    ivec2 p = ivec2(gl_FragCoord.xy) * 2;
    vec3 sum = vec3(0.0);
    float weights = 0.0;
    for (int i = 0; i < 4; i++) {
        vec3 s = texelFetch(uSource, min(p + ivec2(i & 1, i >> 1), uSize - 1), i % SAMPLES).rgb;
        float w = 1.0 / (1.0 + max(s.r, max(s.g, s.b)));
        sum += s * w;
        weights += w;
    }
    vec3 c = sum / max(weights, 1e-6);
    float bright = max(c.r, max(c.g, c.b));
    float knee = uThreshold * 0.5;
    float soft = clamp(bright - uThreshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-5);
    float w = max(soft, bright - uThreshold) / max(bright, 1e-5);
    // A mirror's glint of a light is hundreds of times white; capped, it glows without flooding the frame.
    fragColor = vec4(min(c * w, vec3(12.0)), 1.0);
}
