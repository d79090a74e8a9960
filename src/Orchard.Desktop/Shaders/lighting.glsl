// Shared light of the field: one sun with wrapped (soft) lambert, and a sky/ground hemisphere ambient. The colours
// are the season's, set as globals; these defaults are a plain spring day.
const vec3 SUN_TOWARD = normalize(vec3(-0.45, 0.85, -0.3));
uniform vec3 _SunColor = vec3(1.0, 0.95, 0.86);
uniform vec3 _SkyLight = vec3(0.66, 0.74, 0.90);
uniform vec3 _GroundLight = vec3(0.46, 0.42, 0.34);

vec3 softLight(vec3 n)
{
    float wrap = 0.4;
    float sun = clamp((dot(n, SUN_TOWARD) + wrap) / (1.0 + wrap), 0.0, 1.0);
    vec3 ambient = mix(_GroundLight, _SkyLight, n.y * 0.5 + 0.5);
    return ambient * 0.58 + _SunColor * sun * 0.62;
}
