#include "mesh-inputs.glsl"

uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0);
// 1 when opaque, down to about 0.2 when the player stands close.
uniform float _AlphaCLip = 1.0;
// The character's middle in the world (w 1 while there is one to keep in sight), and the way to the camera.
uniform vec4 _SeeThroughCentre;
uniform vec3 _ViewToward;

out vec4 finalColor;

#include "lighting.glsl"

// The opening around the character, measured across the view in world units (the camera is orthographic).
const float OPENING_RADIUS = 0.7;
const float OPENING_SOFTNESS = 0.4;

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * fragColor * _Color;

    // A faded tree stays a tree: only where it stands between the camera and the character does it open,
    // with a soft edge, down to the faded alpha. Elsewhere, and on a tree that hides nothing, it is solid.
    float opening = 0.0;
    if (_SeeThroughCentre.w > 0.5)
    {
        vec3 toward = normalize(_ViewToward);
        vec3 offset = fragWorld - _SeeThroughCentre.xyz;
        float nearer = dot(offset, toward);
        float across = length(offset - (nearer * toward));
        opening = (1.0 - smoothstep(OPENING_RADIUS, OPENING_RADIUS + OPENING_SOFTNESS, across)) * smoothstep(0.0, 0.3, nearer);
    }

    float alpha = albedo.a * mix(1.0, clamp(_AlphaCLip, 0.0, 1.0), opening);
    finalColor = vec4(albedo.rgb * softLight(normalize(fragNormal)), alpha);
}
