namespace NightHollow.Game.Assets.Meshes;

/// <summary>Names of the unit meshes in the asset library.</summary>
public static class MeshNames
{
    /// <summary>Diameter 1.</summary>
    public const string Sphere = "Sphere";

    /// <summary>Diameter 1, fewer faces, for many small things (pellets).</summary>
    public const string LowSphere = "LowSphere";

    /// <summary>Diameter 1, height 2.</summary>
    public const string Capsule = "Capsule";

    /// <summary>1 x 1 x 1.</summary>
    public const string Box = "Box";

    /// <summary>Diameter 1, height 1.</summary>
    public const string Cylinder = "Cylinder";

    /// <summary>Diameter 1, flat, facing up.</summary>
    public const string Disc = "Disc";

    /// <summary>1 x 1, flat, facing up.</summary>
    public const string Plane = "Plane";
}
