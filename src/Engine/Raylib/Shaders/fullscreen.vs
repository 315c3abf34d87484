#version 330
in vec3 vertexPosition;
uniform vec4 uUvRect;
out vec2 vUv;
out vec2 vScreen;

void main()
{
    // Corners of the quad come in as 0..1; they cover the viewport and read the matching part of the source.
    vScreen = vertexPosition.xy;
    vUv = uUvRect.xy + vertexPosition.xy * uUvRect.zw;
    gl_Position = vec4(vertexPosition.xy * 2.0 - 1.0, 0.0, 1.0);
}
