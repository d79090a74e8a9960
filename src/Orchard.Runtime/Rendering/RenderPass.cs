namespace Orchard.Runtime;

/// <summary>
/// The pass of the renderer that draws a material, which decides how it meets what is drawn before it. A camera
/// draws them in this order: opaque, walls, instanced groups, faded, glow.
/// </summary>
public enum RenderPass
{
    /// <summary>Solid: drawn first, writing depth.</summary>
    Opaque,

    /// <summary>
    /// Blended over what is behind it: drawn after everything solid, farthest first, writing no depth unless the
    /// material says so (<see cref="Material.WritesDepth"/>).
    /// </summary>
    Faded,

    /// <summary>Added onto what is behind it (a halo), after the faded ones.</summary>
    Glow,

    /// <summary>Solid, drawn after the opaque meshes and their shadows, so a hole cut into it shows them.</summary>
    Wall,

    /// <summary>
    /// One of many copies of a mesh drawn together in one batch with its siblings (grass blades), after the walls.
    /// A parent that declares an <see cref="InstancedGroup"/> lets the batch be kept while nothing in it changes.
    /// </summary>
    InstancedGroup,
}
