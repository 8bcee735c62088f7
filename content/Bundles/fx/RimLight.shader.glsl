// Rim light laid over a model as an extra material: the edges turned away from the viewer glow in
// _MainColor, whose alpha is the strength; a little of it covers the whole surface so a flash reads
// even on faces seen straight on.
#version 330
in vec3 fragPosition;
in vec3 fragNormal;
uniform vec3 cameraPosition;
uniform vec4 _MainColor = vec4(1.0, 1.0, 1.0, 0.0);
uniform float _RimPower = 2.0;
out vec4 finalColor;
void main()
{
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(cameraPosition - fragPosition);
    float rim = pow(1.0 - max(dot(n, v), 0.0), _RimPower);
    float a = clamp(_MainColor.a * (0.45 + 0.55 * rim), 0.0, 1.0);
    finalColor = vec4(_MainColor.rgb, a);
}
