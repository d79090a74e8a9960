#include "mesh-inputs.glsl"

uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0);

out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * fragColor * _Color;
    finalColor = vec4(albedo.rgb * softLight(normalize(fragNormal)), albedo.a);
}
