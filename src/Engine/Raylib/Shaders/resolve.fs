#version 330
// Averages the samples of a pixel weighted by 1 / (1 + brightness), so that a bright surface
// covering part of a pixel blends with what is behind it after the tone curve, instead of
// saturating the whole pixel: the edge of a lit blade stays smooth.
uniform sampler2DMS uSource;
uniform int uSamples;
out vec4 fragColor;

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    vec3 sum = vec3(0.0);
    float weights = 0.0;
    for (int i = 0; i < uSamples; i++) {
        vec3 c = texelFetch(uSource, p, i).rgb;
        float w = 1.0 / (1.0 + max(c.r, max(c.g, c.b)));
        sum += c * w;
        weights += w;
    }
    fragColor = vec4(sum / max(weights, 1e-6), 1.0);
}
