#version 330
// Lit meshes. matModel places the mesh in the game's world; the view matrix does the one mirror.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 worldPos;
out vec3 worldNormal;
out vec2 meshUv;
out vec3 objPos;
out vec3 objNormal;

void main()
{
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    meshUv = vertexTexCoord;
    objPos = vertexPosition;
    objNormal = vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
