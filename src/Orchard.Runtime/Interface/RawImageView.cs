namespace Orchard.Runtime;

/// <summary>A widget that shows a whole texture, for example a downloaded picture.</summary>
public sealed class RawImageView : Widget
{
    public TextureData? Texture { get; set; }
}
