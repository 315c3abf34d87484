#version 330
// One step up the blur chain, added onto the finer level by blending.
in vec2 vUv;
uniform sampler2D uSource;
uniform vec2 uTexel;
out vec4 fragColor;

void main()
{
    vec3 c = texture(uSource, vUv + uTexel * vec2(-1.0, 0.0)).rgb * 2.0;
    c += texture(uSource, vUv + uTexel * vec2(1.0, 0.0)).rgb * 2.0;
    c += texture(uSource, vUv + uTexel * vec2(0.0, -1.0)).rgb * 2.0;
    c += texture(uSource, vUv + uTexel * vec2(0.0, 1.0)).rgb * 2.0;
    c += texture(uSource, vUv + uTexel * vec2(-1.0, -1.0)).rgb;
    c += texture(uSource, vUv + uTexel * vec2(1.0, -1.0)).rgb;
    c += texture(uSource, vUv + uTexel * vec2(-1.0, 1.0)).rgb;
    c += texture(uSource, vUv + uTexel * vec2(1.0, 1.0)).rgb;
    fragColor = vec4(c / 12.0, 1.0);
}
