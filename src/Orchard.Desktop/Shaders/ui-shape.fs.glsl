in vec2 fragTexCoord;
in vec4 fragColor;

// The shape's size and corner radius in pixels; _Mode 1 draws an ellipse; _Ring > 0 keeps only an outline
// that thick; _Softness blurs the edge over that many pixels (drop shadows). The quad is _Inset pixels larger
// than the shape on every side, room for the soft edge.
uniform vec2 _Size = vec2(1.0);
uniform float _Radius;
uniform float _Mode;
uniform float _Ring;
uniform float _Softness;
uniform float _Inset;

out vec4 finalColor;

float roundedBox(vec2 p, vec2 halfSize, float r)
{
    vec2 q = abs(p) - halfSize + r;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}

void main()
{
    vec2 p = (fragTexCoord - 0.5) * _Size;
    vec2 halfSize = _Size * 0.5;
    float d;
    if (_Mode > 0.5)
    {
        d = (length(p / halfSize) - 1.0) * min(halfSize.x, halfSize.y) + _Inset;
    }
    else
    {
        d = roundedBox(p, halfSize - _Inset, min(_Radius, min(halfSize.x, halfSize.y) - _Inset));
    }

    if (_Ring > 0.0)
    {
        d = abs(d + _Ring * 0.5) - _Ring * 0.5;
    }

    float edge = max(_Softness, 1.0);
    float a = clamp(0.5 - d / edge, 0.0, 1.0);
    finalColor = vec4(fragColor.rgb, fragColor.a * a);
}
