#include "mesh-inputs.glsl"

uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0);
// Target's viewport position with y divided by the aspect, so the hole is round on screen.
uniform vec4 _CutoutPosition;
uniform float _CutoutSize;
uniform float _FalloffSize = 0.05;
uniform vec2 _ViewportSize;

out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * fragColor * _Color;
    float alpha = albedo.a;
    if (_CutoutSize > 0.0)
    {
        vec2 p = gl_FragCoord.xy / _ViewportSize;
        p.y /= _ViewportSize.x / _ViewportSize.y;
        float d = distance(p, _CutoutPosition.xy);
        alpha *= smoothstep(_CutoutSize, _CutoutSize + max(_FalloffSize, 0.0001), d);
    }

    if (alpha < 0.01)
    {
        discard;
    }

    finalColor = vec4(albedo.rgb * softLight(normalize(fragNormal)), alpha);
}
