// Ice over a frozen model, as an extra material. _xiosan is how far the ice has gone: 0 covers the
// model in ice, 1 leaves it clear; in between the ice gives way in rippled bands.
#version 330
in vec3 fragPosition;
in vec3 fragNormal;
uniform vec3 cameraPosition;
uniform float _xiosan = 1.0;
uniform vec4 _IceColor = vec4(0.62, 0.86, 1.0, 0.8);
out vec4 finalColor;
void main()
{
    vec3 n = normalize(fragNormal);
    vec3 v = normalize(cameraPosition - fragPosition);
    float rim = pow(1.0 - max(dot(n, v), 0.0), 1.5);
    // A ripple in the world keeps the melting edge from being a straight line.
    float edge = fract(fragPosition.y * 0.5 + sin(fragPosition.x * 7.0 + fragPosition.z * 5.0) * 0.04);
    float cover = step(clamp(_xiosan, 0.0, 1.0), 1.0 - edge * 0.999);
    vec3 ice = mix(_IceColor.rgb, vec3(1.0), rim * 0.6);
    finalColor = vec4(ice, cover * clamp(_IceColor.a + rim * 0.2, 0.0, 1.0));
}
