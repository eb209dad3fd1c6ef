using System.Numerics;
using Fourhand.Client.Engine;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>
/// Drawn pictures (card faces, backs, buttons, badges) rendered from their recipes once into one
/// texture and copied from it after: a card's recipe is dozens of shapes and texts, its copy one quad.
/// A picture is kept per size, place within the pixel and shade it is drawn at, so that the copy has
/// the very pixels the recipe would draw there. Seen at a place for the first time it is drawn from its
/// recipe, as a moving card is at every frame; seen there again, it goes into the texture after that
/// redraw and is copied from the next one on.
/// </summary>
internal sealed class PictureAtlas : IDisposable
{
    // Every pixel of it is resident under a software renderer (a 1024 x 1024 one held 3-4 MB of a
    // window in a game); the thirty-odd pictures at rest in a game in progress fit in this one, and
    // when the new places of a few deals have filled it, it starts over.
    private const int Width = 1024, Height = 512;

    // Room around each picture for strokes and glyph edges that run a little past its rectangle.
    private const int Margin = 4;

    // Places seen once, remembered until this many; a long game of moving cards starts the count over.
    private const int SeenAtMost = 4096;

    private readonly record struct Key(Picture Picture, float W, float H, float Fx, float Fy, float Shade);

    private readonly Dictionary<Key, Rectangle> placed = [];
    private readonly HashSet<Key> seen = [];
    private readonly List<Key> pending = [];
    private RenderTexture2D target;
    private bool loaded;
    private int shelfX, shelfY, shelfHeight;

    public int Count => placed.Count;

    /// <summary>How often the texture was full and started over.</summary>
    public int Emptied { get; private set; }

    /// <summary>Copies the picture from the texture onto the canvas being drawn; false when the recipe has to draw it this time.</summary>
    public bool TryDraw(Picture picture, Rect into, float shade)
    {
        var key = new Key(picture, into.W, into.H, into.X - MathF.Floor(into.X), into.Y - MathF.Floor(into.Y), shade);
        if (placed.TryGetValue(key, out var slot))
        {
            Copy(slot, into);
            return true;
        }
        if (!OnOpaqueGround(picture) || Extent(key.Fx, key.W) > Width || Extent(key.Fy, key.H) > Height) return false;
        if (seen.Count >= SeenAtMost) seen.Clear();
        if (!seen.Add(key) && !pending.Contains(key)) pending.Add(key);
        return false;
    }

    /// <summary>Renders the pictures seen twice into the texture; called between redraws, never inside one.</summary>
    public void RenderPending(Action<Picture, Rect, float> recipe)
    {
        if (pending.Count == 0) return;
        if (!loaded)
        {
            target = ColourTarget.Load(Width, Height);
            // Copied one texel to one pixel, at whole pixels: nothing to filter.
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            loaded = true;
            Empty();
        }
        Raylib.BeginTextureMode(target);
        Renderer.BlendAsCanvas();
        foreach (var key in pending)
        {
            int w = Extent(key.Fx, key.W), h = Extent(key.Fy, key.H);
            if (!Place(w, h, out var slot))
            {
                Raylib.EndBlendMode();
                Raylib.EndTextureMode();
                Empty();
                Emptied++;
                Raylib.BeginTextureMode(target);
                Renderer.BlendAsCanvas();
                if (!Place(w, h, out slot)) continue;
            }
            // Nothing of one picture reaches into its neighbour's place.
            Raylib.BeginScissorMode((int)slot.X, (int)slot.Y, w, h);
            recipe(key.Picture, new Rect(slot.X + Margin + key.Fx, slot.Y + Margin + key.Fy, key.W, key.H), key.Shade);
            Raylib.EndScissorMode();
            placed[key] = slot;
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        pending.Clear();
    }

    private static int Extent(float fraction, float length) => (int)MathF.Ceiling(fraction + length) + 2 * Margin;

    /// <summary>
    /// Only pictures drawn on a ground of their own, an opaque first shape over all of the picture (a
    /// card's paper, a button's face), are kept: every pixel of theirs is then either the picture's own,
    /// opaque, or none at all, and a copy of it blends with the canvas as the recipe's shapes did one by
    /// one. A see-through one would need another blending for its copy, and under a software renderer
    /// each change of blending costs more than drawing the recipe.
    /// </summary>
    private static bool OnOpaqueGround(Picture picture) =>
        picture.Ops is [FillRoundRect { Color.A: 255 } ground, ..] && ground.Area == new Rect(0, 0, picture.Width, picture.Height);

    private void Copy(Rectangle slot, Rect into)
    {
        // Render textures lie upside down: the slot's rows are counted from the bottom, read upwards.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(slot.X, Height - slot.Y - slot.Height, slot.Width, -slot.Height),
            new Rectangle(MathF.Floor(into.X) - Margin, MathF.Floor(into.Y) - Margin, slot.Width, slot.Height), Vector2.Zero, 0, Color.White);
    }

    private bool Place(int w, int h, out Rectangle slot)
    {
        if (shelfX + w > Width)
        {
            shelfX = 0;
            shelfY += shelfHeight;
            shelfHeight = 0;
        }
        if (shelfY + h > Height)
        {
            slot = default;
            return false;
        }
        slot = new Rectangle(shelfX, shelfY, w, h);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    /// <summary>Starts the texture over, clear: what is still shown comes back as it is drawn again.</summary>
    private void Empty()
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        Raylib.EndTextureMode();
        placed.Clear();
        shelfX = shelfY = shelfHeight = 0;
    }

    /// <summary>Lets go of the texture; drawing again makes a new one.</summary>
    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
        placed.Clear();
        seen.Clear();
        pending.Clear();
        shelfX = shelfY = shelfHeight = 0;
    }
}
