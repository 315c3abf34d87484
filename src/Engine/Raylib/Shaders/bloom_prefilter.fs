#version 330
// Keeps what is brighter than the threshold, with a soft knee, at half size.
in vec2 vUv;
uniform sampler2D uSource;
uniform vec2 uTexel;
uniform float uThreshold;
out vec4 fragColor;

void main()
{
    vec3 c = texture(uSource, vUv + uTexel * vec2(-0.5, -0.5)).rgb
           + texture(uSource, vUv + uTexel * vec2(0.5, -0.5)).rgb
           + texture(uSource, vUv + uTexel * vec2(-0.5, 0.5)).rgb
           + texture(uSource, vUv + uTexel * vec2(0.5, 0.5)).rgb;
    c *= 0.25;
    float bright = max(c.r, max(c.g, c.b));
    float knee = uThreshold * 0.5;
    float soft = clamp(bright - uThreshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-5);
    float w = max(soft, bright - uThreshold) / max(bright, 1e-5);
    // A mirror's glint of a light is hundreds of times white; capped, it glows without flooding the frame.
    fragColor = vec4(min(c * w, vec3(12.0)), 1.0);
}
