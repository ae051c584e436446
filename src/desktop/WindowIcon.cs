using System.Runtime.InteropServices;
using Raylib_cs;
using ShellSiege.Platform;

namespace ShellSiege.Desktop;

/// <summary>The window's icon, painted from the game's own art at the sizes title bars and task bars pick from.</summary>
internal static class WindowIcon
{
    public const string Art = "game_icon";
    private static readonly int[] Sizes = [16, 32, 48, 64];

    public static unsafe void Set(ArtLibrary art)
    {
        var drawing = art.Get(Art);
        var images = stackalloc Image[Sizes.Length];
        var pins = new GCHandle[Sizes.Length];
        try
        {
            // The window system copies the pixels during the call, so pinning them for its length is enough.
            for (int i = 0; i < Sizes.Length; i++)
            {
                pins[i] = GCHandle.Alloc(ShapeRaster.Paint(drawing, Sizes[i]), GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            foreach (var pin in pins)
                if (pin.IsAllocated) pin.Free();
        }
    }
}
