#include "mesh-inputs.glsl"

uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0);
// 1 when opaque, down to about 0.2 when the player stands close.
uniform float _AlphaCLip = 1.0;

out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * fragColor * _Color;
    finalColor = vec4(albedo.rgb * softLight(normalize(fragNormal)), albedo.a * clamp(_AlphaCLip, 0.0, 1.0));
}
