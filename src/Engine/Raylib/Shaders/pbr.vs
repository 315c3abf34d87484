#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in vec4 vertexTangent;

uniform mat4 uModel;
uniform mat4 uViewProj;
uniform mat4 uNormalMatrix;

out vec3 vWorld;
out vec3 vNormal;
out vec4 vTangent;
out vec2 vUv;

void main()
{
    vec4 world = uModel * vec4(vertexPosition, 1.0);
    vWorld = world.xyz;
    vNormal = mat3(uNormalMatrix) * vertexNormal;
    vTangent = vec4(mat3(uModel) * vertexTangent.xyz, vertexTangent.w);
    vUv = vertexTexCoord;
    gl_Position = uViewProj * world;
}
