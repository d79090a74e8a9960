#include "mesh-inputs.glsl"

uniform vec4 _Color = vec4(1.0);
uniform vec4 _EmissionColor = vec4(0.0);
uniform vec3 _ViewToward;

out vec4 finalColor;

void main()
{
    // Brightest where the halo faces the camera, fading to nothing at its silhouette.
    float facing = abs(dot(normalize(fragNormal), _ViewToward));
    float halo = facing * facing;
    vec3 light = (_Color.rgb * 0.4 + _EmissionColor.rgb) * fragColor.rgb;
    float strength = clamp(0.35 + (_Color.a + _EmissionColor.a) * 2.0, 0.0, 1.0);
    finalColor = vec4(light * halo * strength, 1.0);
}
