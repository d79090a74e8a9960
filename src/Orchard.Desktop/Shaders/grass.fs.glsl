#include "mesh-inputs.glsl"

uniform vec4 _Color = vec4(1.0);

out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    // Blades are single-sided cards: light them as if they faced up, so both sides match.
    vec3 n = normalize(vec3(fragNormal.x * 0.3, 1.0, fragNormal.z * 0.3));
    vec4 albedo = fragColor * _Color;
    finalColor = vec4(albedo.rgb * softLight(n), albedo.a);
}
