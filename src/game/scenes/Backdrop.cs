using System.Numerics;
using ShellSiege.Platform;

namespace ShellSiege.Scenes;

/// <summary>
/// The battlefield backdrop: the sky band and clouds on an object that follows the camera, and the far hills,
/// near hills and the ground with its grass edge and lane lines fixed to the field. It covers x −28 … 28, wider
/// than the camera ever sees. Everything is drawn on <see cref="SortingLayer"/>, behind the battle.
/// </summary>
public static class Backdrop
{
    /// <summary>Sorting layer of the backdrop (battle objects use layer 0 and above).</summary>
    public const int SortingLayer = -10;

    /// <summary>The sky and ground are uniform across, so one narrow drawing stretched this wide covers any window.</summary>
    private const float StretchWidth = 64f;

    /// <summary>A little above where the ground's drawing ends below the lane, and the colour of its earth: the camera
    /// paints it below there, for windows squarer than 16:9, which show more below the lane.</summary>
    public const float EarthTop = -4.55f;
    public static readonly Color32 Earth = Color32.Parse("#C9A86B");

    /// <summary>Builds the backdrop; returns the part that follows the camera.</summary>
    public static SceneObject Build(Engine engine, Vector2 cameraAt)
    {
        var art = engine.Art;
        var follow = engine.Add(new SceneObject("Background"));
        follow.Transform.LocalPosition = new Vector3(cameraAt, 20f);
        Piece(follow, "Sky", art.Get("sky"), new Vector3(0f, -2.6f, 0f), new Vector2(StretchWidth, 1f), 0);
        (float X, float Y, float Scale)[] clouds = [(-8.5f, 3.6f, 1f), (-1.5f, 4.4f, 0.8f), (5.5f, 3.3f, 1.15f), (12f, 4.2f, 0.9f), (-14f, 4.5f, 0.75f)];
        for (int i = 0; i < clouds.Length; i++)
        {
            var (x, y, s) = clouds[i];
            var cloud = Piece(follow, "Cloud", art.Get("cloud"), new Vector3(x, y, 0f), new Vector2(s), 1);
            cloud.GetComponent<SpriteRenderer>()!.Color = Color32.White.WithAlpha(0.85f);
        }

        var field = engine.Add(new SceneObject("Field"));
        field.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        for (int i = 0; i < 5; i++)
            Piece(field, "FarHills", art.Get("hills_far"), new Vector3(-24f + i * 12.5f, -0.7f, 0f), new Vector2(i % 2 == 0 ? 1f : -1.1f, 1f), 2);
        for (int i = 0; i < 6; i++)
            Piece(field, "NearHills", art.Get("hills_near"), new Vector3(-26f + i * 10.5f, -0.6f, 0f), new Vector2(i % 2 == 0 ? -1f : 1.05f, 0.9f + 0.1f * (i % 3)), 3);
        Piece(field, "Ground", art.Get("ground"), new Vector3(0f, -1f, 0f), new Vector2(StretchWidth, 1f), 4);
        for (int i = 0; i < 22; i++)
        {
            float x = -27f + i * 2.6f + (i % 3) * 0.5f;
            Piece(field, "Tuft", art.Get("grass_tuft"), new Vector3(x, -0.42f, 0f), new Vector2(i % 2 == 0 ? 1f : -0.85f, 1f), 5);
        }
        for (int i = 0; i < 12; i++)
        {
            float x = -25f + i * 4.6f + (i % 2) * 1.3f;
            float y = i % 3 == 0 ? -1.55f : -1.9f;
            Piece(field, "Stone", art.Get("stone"), new Vector3(x, y, 0f), new Vector2(i % 2 == 0 ? 1f : 0.7f), 5);
        }
        return follow;
    }

    private static SceneObject Piece(SceneObject parent, string name, VectorDrawing art, Vector3 at, Vector2 scale, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = art;
        r.SortingLayer = SortingLayer;
        r.SortingOrder = order;
        parent.AddChild(obj);
        return obj;
    }
}
