using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Menu;

/// <summary>Lets the title's clouds drift across the sky, each coming back in from the left when it leaves on the right.</summary>
public sealed class CloudDrift : Behaviour
{
    public const float Speed = 0.25f;
    public const float Wrap = 17f;

    private readonly List<Transform> clouds = [];

    /// <summary>The clouds of a backdrop's sky.</summary>
    public void Follow(SceneObject sky)
    {
        ArgumentNullException.ThrowIfNull(sky);
        foreach (var child in sky.Children)
            if (child.Name == "Cloud") clouds.Add(child.Transform);
    }

    protected override void Update()
    {
        float step = Speed * Engine.Clock.DeltaTime;
        for (int i = 0; i < clouds.Count; i++)
        {
            var t = clouds[i];
            var p = t.LocalPosition;
            // Higher clouds are farther away and move slower.
            float x = p.X + step * (1.4f - 0.15f * p.Y);
            t.LocalPosition = new Vector3(x > Wrap ? -Wrap : x, p.Y, p.Z);
        }
    }
}
