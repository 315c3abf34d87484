#version 330
// One step down the blur chain: a tent of five taps around the target pixel.
in vec2 vUv;
uniform sampler2D uSource;
uniform vec2 uTexel;
out vec4 fragColor;

void main()
{
    vec3 c = texture(uSource, vUv).rgb * 4.0;
    c += texture(uSource, vUv + uTexel * vec2(-1.0, -1.0)).rgb;
    c += texture(uSource, vUv + uTexel * vec2(1.0, -1.0)).rgb;
    c += texture(uSource, vUv + uTexel * vec2(-1.0, 1.0)).rgb;
    c += texture(uSource, vUv + uTexel * vec2(1.0, 1.0)).rgb;
    fragColor = vec4(c / 8.0, 1.0);
}
