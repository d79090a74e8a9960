namespace Orchard.Runtime;

/// <summary>Draws a mesh with one material per sub-mesh (here: the first material for the whole mesh, the rest layered).</summary>
public sealed class Renderer : Component
{
    private Material[] shared = [];
    private Material[]? own;
    private MeshData? mesh;
    private bool castsBlobShadow;
    private float blobShadowRadius = 0.4f;

    public MeshData? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            Entity?.TouchTree();
        }
    }

    /// <summary>The materials this renderer was given, possibly shared with other renderers.</summary>
    public Material[] SharedMaterials
    {
        get => shared;
        set
        {
            shared = value;
            own = null;
            Entity?.TouchTree();
        }
    }

    /// <summary>This renderer's own instances of its materials, made on first use; writes change this renderer alone.</summary>
    public Material[] Materials
    {
        get
        {
            if (own is null)
            {
                own = new Material[shared.Length];
                for (var i = 0; i < shared.Length; i++)
                {
                    own[i] = shared[i].CreateInstance(this);
                }

                Entity?.TouchTree();
            }

            return own;
        }
    }

    /// <summary>This renderer's own instance of its first material.</summary>
    public Material Material => Materials[0];

    /// <summary>What is drawn: the own instances once made, else the shared materials.</summary>
    public ReadOnlySpan<Material> DrawnMaterials => own ?? shared;

    /// <summary>Draw a soft round shadow on the ground under this object.</summary>
    public bool CastsBlobShadow
    {
        get => castsBlobShadow;
        set
        {
            castsBlobShadow = value;
            Entity?.TouchTree();
        }
    }

    /// <summary>Radius of the blob shadow in world units.</summary>
    public float BlobShadowRadius
    {
        get => blobShadowRadius;
        set
        {
            blobShadowRadius = value;
            Entity?.TouchTree();
        }
    }

    public static Renderer Create(MeshData mesh, params Material[] materials) =>
        new() { Mesh = mesh, SharedMaterials = materials };
}
