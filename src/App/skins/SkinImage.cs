using BlockShelf.Engine;
using BlockShelf.Engine.Rendering;

namespace BlockShelf.App.Skins;

/// <summary>A skin texture addressed the way skin layouts are written: x to the right, y down from the top row.</summary>
public readonly struct SkinImage(Texture2D texture)
{
    public Texture2D Texture => texture;

    public Color32 this[int x, int y]
    {
        get => texture.GetPixel(x, texture.Height - 1 - y);
        set => texture.SetPixel(x, texture.Height - 1 - y, value);
    }

    public void Fill(int x, int y, int w, int h, Color32 c)
    {
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
                this[xx, yy] = c;
    }
}
