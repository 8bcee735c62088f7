// An outline as an extra material: the model is drawn again a little larger, pushed out along its
// tangents, which hold the normals averaged over vertices that share a position, so the shell has no
// gaps at hard edges; only its far side is kept, which shows as a rim around the model.
#stage vertex
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexTangent;
uniform mat4 mvp;
uniform float _OutlineWidth = 0.04;
void main()
{
    vec3 dir = vertexTangent.xyz;
    if (dot(dir, dir) < 1e-8) dir = vertexNormal;
    gl_Position = mvp * vec4(vertexPosition + normalize(dir) * _OutlineWidth, 1.0);
}
#stage fragment
#version 330
uniform vec4 _OutlineColor = vec4(0.05, 0.05, 0.08, 1.0);
out vec4 finalColor;
void main()
{
    if (gl_FrontFacing) discard;
    finalColor = _OutlineColor;
}
