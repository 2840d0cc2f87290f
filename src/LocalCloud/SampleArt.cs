namespace BlockShelf.LocalCloud;

/// <summary>The pictures of the sample content, drawn from a few numbers so a seed fixes every pixel.</summary>
internal static class SampleArt
{
    public enum SkinStyle { Girl, Boy, Anime, Mob }

    public enum RecipeShape { Pickaxe, Sword, Chestplate, Block, Food, Dust }

    /// <summary>A catalogue or server picture: a rounded gradient card, a big letter and a block.</summary>
    public static RgbaCanvas Icon(int width, int height, string label, float hue, int variant, int seed)
    {
        var canvas = new RgbaCanvas(width, height);
        var top = Rgba.FromHsv(hue + variant * 25, 0.55f, 0.95f);
        var bottom = Rgba.FromHsv(hue + variant * 25 + 30, 0.75f, 0.55f);
        canvas.FillRoundedRect(0, 0, width, height, height * 0.14f, top, bottom);

        // A scatter of small squares, like particles over the card.
        var random = new Random(seed);
        for (int i = 0; i < 14; i++)
        {
            int size = random.Next(3, 9);
            canvas.FillRect(random.Next(8, width - 8), random.Next(8, height - 8), size, size, Rgba.White.WithAlpha((byte)random.Next(30, 90)));
        }

        float cubeSize = height * 0.34f;
        float cx = width * (variant % 2 == 0 ? 0.70f : 0.30f), cy = height * 0.48f;
        DrawCube(canvas, cx, cy, cubeSize, Rgba.FromHsv(hue + 180 + variant * 40, 0.55f, 0.9f), seed);

        string letter = label.Length > 0 ? label[..1].ToUpperInvariant() : "?";
        int scale = Math.Max(2, height / 11);
        int textX = variant % 2 == 0 ? (int)(width * 0.16f) : (int)(width * 0.62f);
        int textY = (height - BlockFont.GlyphHeight * scale) / 2;
        canvas.DrawText(letter, textX + scale / 2, textY + scale / 2, scale, Rgba.Black.WithAlpha(70));
        canvas.DrawText(letter, textX, textY, scale, Rgba.White);
        return canvas;
    }

    /// <summary>An isometric block with a speckled top and two shaded sides.</summary>
    public static void DrawCube(RgbaCanvas canvas, float cx, float cy, float size, Rgba colour, int seed)
    {
        float half = size * 0.866f;
        (float, float) top = (cx, cy - size), right = (cx + half, cy - size / 2), left = (cx - half, cy - size / 2);
        (float, float) centre = (cx, cy), lowRight = (cx + half, cy + size / 2), lowLeft = (cx - half, cy + size / 2), bottom = (cx, cy + size);
        canvas.FillPolygon([top, right, centre, left], colour.Shade(1.1f));
        canvas.FillPolygon([left, centre, bottom, lowLeft], colour.Shade(0.8f));
        canvas.FillPolygon([centre, right, lowRight, bottom], colour.Shade(0.62f));
        // Speckles give the faces a pixel texture.
        var random = new Random(seed ^ 0x5bd1);
        int cell = Math.Max(2, (int)(size / 8));
        for (int i = 0; i < 40; i++)
        {
            float u = (float)random.NextDouble(), v = (float)random.NextDouble();
            float x = left.Item1 + (half * 2) * u;
            float y = cy - size + size * 2 * v;
            if (canvas.Width > 0 && x >= 0 && y >= 0 && x < canvas.Width && y < canvas.Height && canvas[(int)x, (int)y].A == 255)
                canvas.FillRect((int)x, (int)y, cell, cell, Rgba.Black.WithAlpha((byte)random.Next(15, 45)));
        }
    }

    /// <summary>The top half of a skin: the layout of the game's first skins, without separate left limbs or overlays below the head.</summary>
    public static RgbaCanvas LegacySkin(RgbaCanvas skin)
    {
        var legacy = new RgbaCanvas(64, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                legacy[x, y] = skin[x, y];
        return legacy;
    }

    /// <param name="slim">Paints the 3-pixel arms of the slim model instead of the classic 4-pixel ones.</param>
    public static RgbaCanvas Skin(Random random, SkinStyle style, bool slim = false)
    {
        var skin = new RgbaCanvas(64, 64);
        Rgba[] tones = [new(255, 219, 172), new(241, 194, 125), new(224, 172, 105), new(198, 134, 66), new(141, 85, 36)];
        Rgba tone = style == SkinStyle.Mob ? Rgba.FromHsv(random.Next(80, 140), 0.55f, 0.55f) : tones[random.Next(tones.Length)];
        Rgba hair = style switch
        {
            SkinStyle.Anime => Rgba.FromHsv(random.Next(360), 0.75f, 0.95f),
            SkinStyle.Mob => tone.Shade(0.7f),
            _ => new Rgba[] { new(40, 26, 13), new(90, 56, 37), new(230, 190, 110), new(180, 60, 30), new(20, 20, 20) }[random.Next(5)],
        };
        Rgba shirt = style switch
        {
            SkinStyle.Girl => Rgba.FromHsv(random.Next(280, 350), 0.55f, 0.9f),
            SkinStyle.Boy => Rgba.FromHsv(random.Next(180, 250), 0.6f, 0.75f),
            SkinStyle.Mob => Rgba.FromHsv(random.Next(170, 200), 0.6f, 0.6f),
            _ => Rgba.FromHsv(random.Next(360), 0.6f, 0.85f),
        };
        Rgba pants = style == SkinStyle.Girl ? Rgba.FromHsv(random.Next(200, 260), 0.4f, 0.5f) : Rgba.FromHsv(220, 0.55f, random.Next(30, 55) / 100f);
        Rgba shoes = Rgba.FromHsv(random.Next(360), 0.2f, 0.25f);
        Rgba eyes = style == SkinStyle.Mob ? Rgba.Black : Rgba.FromHsv(random.Next(360), 0.7f, 0.7f);
        int hairLength = style switch { SkinStyle.Girl => 7, SkinStyle.Anime => 5, SkinStyle.Mob => 1, _ => 3 };
        int seed = random.Next();

        Rgba Grain(Rgba c, int face, int x, int y) => c.Shade(0.92f + 0.12f * Noise(x + face * 16, y, seed));

        SkinLayout.Paint(skin, SkinLayout.Head, (face, x, y, w, h) => face switch
        {
            SkinLayout.Face.Top => Grain(hair, 0, x, y),
            SkinLayout.Face.Bottom => Grain(tone, 1, x, y),
            SkinLayout.Face.Back => Grain(y < hairLength + 1 ? hair : tone, 2, x, y),
            SkinLayout.Face.Front => FacePixel(x, y, tone, hair, eyes, style),
            _ => Grain(y < hairLength ? hair : tone, 3, x, y),
        });
        SkinLayout.Paint(skin, SkinLayout.Body, (face, x, y, w, h) =>
            face == SkinLayout.Face.Front && y >= 9 ? Grain(pants, 4, x, y)
            : face == SkinLayout.Face.Front && (x == 3 || x == 4) && y < 2 ? tone
            : Grain(shirt, 5, x, y));
        foreach (var arm in slim ? new[] { SkinLayout.RightArmSlim, SkinLayout.LeftArmSlim } : [SkinLayout.RightArm, SkinLayout.LeftArm])
            SkinLayout.Paint(skin, arm, (face, x, y, w, h) =>
                face == SkinLayout.Face.Top || (face != SkinLayout.Face.Bottom && y < 4) ? Grain(shirt, 6, x, y) : Grain(tone, 7, x, y));
        foreach (var leg in new[] { SkinLayout.RightLeg, SkinLayout.LeftLeg })
            SkinLayout.Paint(skin, leg, (face, x, y, w, h) =>
                face == SkinLayout.Face.Bottom || (face != SkinLayout.Face.Top && y >= h - 2) ? shoes : Grain(pants, 8, x, y));

        if (style == SkinStyle.Girl || style == SkinStyle.Anime)
        {
            // Hair falls over the back of the hat layer; the rest of the layer stays clear.
            SkinLayout.Paint(skin, SkinLayout.Hat, (face, x, y, w, h) =>
                face == SkinLayout.Face.Back || ((face == SkinLayout.Face.Left || face == SkinLayout.Face.Right) && y < hairLength)
                    ? Grain(hair, 9, x, y) : Rgba.Transparent);
        }
        return skin;
    }

    private static Rgba FacePixel(int x, int y, Rgba tone, Rgba hair, Rgba eyes, SkinStyle style)
    {
        if (y < 2 || (style == SkinStyle.Girl && y < 4 && (x == 0 || x == 7))) return hair;
        bool bigEyes = style == SkinStyle.Anime;
        if ((y == 4 || (bigEyes && y == 3)) && (x is 1 or 2 or 5 or 6))
            return x is 2 or 5 ? eyes : Rgba.White;
        if (y == 6 && x is 3 or 4) return style == SkinStyle.Mob ? Rgba.Black : tone.Shade(0.7f);
        return tone.Shade(0.97f + 0.05f * Noise(x, y, 7));
    }

    /// <summary>A front view of a skin on a rounded card.</summary>
    public static RgbaCanvas SkinPreview(RgbaCanvas skin, float hue)
    {
        var canvas = new RgbaCanvas(256, 256);
        canvas.FillRoundedRect(0, 0, 256, 256, 32, Rgba.FromHsv(hue, 0.35f, 0.98f), Rgba.FromHsv(hue + 20, 0.6f, 0.7f));
        const int s = 7;
        int left = (256 - 16 * s) / 2, top = (256 - 32 * s) / 2;
        canvas.FillRect(left + 2 * s, top + 32 * s - 2, 12 * s, 6, Rgba.Black.WithAlpha(50));
        Blit(SkinLayout.Head, left + 4 * s, top);
        Blit(SkinLayout.Hat, left + 4 * s, top);
        Blit(SkinLayout.Body, left + 4 * s, top + 8 * s);
        Blit(SkinLayout.RightArm, left, top + 8 * s);
        Blit(SkinLayout.LeftArm, left + 12 * s, top + 8 * s);
        Blit(SkinLayout.RightLeg, left + 4 * s, top + 20 * s);
        Blit(SkinLayout.LeftLeg, left + 8 * s, top + 20 * s);
        return canvas;

        void Blit(SkinLayout.Part part, int x, int y)
        {
            var (fx, fy, w, h) = SkinLayout.Rect(part, SkinLayout.Face.Front);
            canvas.DrawScaled(skin, fx, fy, w, h, x, y, s);
        }
    }

    /// <summary>A 64 x 32 cape texture: a coloured cloth with a simple emblem on its outer face.</summary>
    public static RgbaCanvas Cape(Random random, float hue)
    {
        var cape = new RgbaCanvas(64, 32);
        var cloth = Rgba.FromHsv(hue, 0.7f, 0.75f);
        var emblem = Rgba.FromHsv(hue + 180, 0.5f, 0.95f);
        int seed = random.Next();
        // The cape box is 10 x 16 x 1 at the texture origin; paint its whole unwrap with the cloth.
        for (int y = 0; y < 17; y++)
            for (int x = 0; x < 22; x++)
                cape[x, y] = cloth.Shade(0.9f + 0.15f * Noise(x, y, seed));
        for (int y = 5; y < 11; y++)
            for (int x = 3; x < 9; x++)
                if (Math.Abs(x - 5.5f) + Math.Abs(y - 7.5f) < 3.2f) cape[x, y] = emblem;
        return cape;
    }

    public static RgbaCanvas CapePreview(RgbaCanvas cape, float hue)
    {
        var canvas = new RgbaCanvas(256, 256);
        canvas.FillRoundedRect(0, 0, 256, 256, 32, Rgba.FromHsv(hue + 180, 0.2f, 0.95f), Rgba.FromHsv(hue + 200, 0.45f, 0.7f));
        canvas.DrawScaled(cape, 1, 1, 10, 16, (256 - 10 * 12) / 2, (256 - 16 * 12) / 2, 12);
        return canvas;
    }

    /// <summary>A phone-sized backdrop: a sky, a sun or moon and a skyline of blocks.</summary>
    public static RgbaCanvas Wallpaper(Random random, int theme, int width = 540, int height = 1170)
    {
        var canvas = new RgbaCanvas(width, height);
        (Rgba sky, Rgba horizon, Rgba light) = (theme % 4) switch
        {
            0 => (new Rgba(255, 126, 95), new Rgba(254, 180, 123), new Rgba(255, 240, 200)),
            1 => (new Rgba(12, 20, 69), new Rgba(44, 62, 120), new Rgba(235, 235, 255)),
            2 => (new Rgba(70, 160, 240), new Rgba(190, 230, 255), new Rgba(255, 250, 220)),
            _ => (new Rgba(40, 10, 60), new Rgba(200, 80, 120), new Rgba(255, 210, 230)),
        };
        canvas.FillVerticalGradient(0, 0, width, height, sky, horizon);
        if (theme % 4 is 1 or 3)
            for (int i = 0; i < 120; i++)
                canvas.FillRect(random.Next(width), random.Next(height / 2), 2, 2, Rgba.White.WithAlpha((byte)random.Next(80, 220)));
        canvas.FillCircle(width * (0.25f + (float)random.NextDouble() * 0.5f), height * 0.28f, width * 0.11f, light);
        canvas.FillCircle(width * 0.5f, height * 0.28f, width * 0.5f, light.WithAlpha(18));

        int block = width / 18;
        int seed = random.Next();
        // Three rows of terrain, each darker and taller toward the front.
        for (int layer = 0; layer < 3; layer++)
        {
            var ground = Rgba.Lerp(horizon, new Rgba(20, 30, 25), 0.45f + layer * 0.2f);
            int baseline = (int)(height * (0.62f + layer * 0.1f));
            int h = 0;
            for (int column = 0; column * block < width; column++)
            {
                h = Math.Clamp(h + random.Next(-1, 2), -2, 4);
                int top = baseline - h * block;
                canvas.FillRect(column * block, top, block, height - top, ground);
                for (int y = top; y < height; y += block)
                    if (Noise(column, y / block, seed + layer) > 0.6f)
                        canvas.FillRect(column * block + 2, y + 2, block - 4, block - 4, ground.Shade(1.12f));
                if (layer == 2 && random.Next(7) == 0)
                {
                    canvas.FillRect(column * block + block / 3, top - 3 * block, block / 3 + 1, 3 * block, new Rgba(70, 45, 25));
                    canvas.FillRect(column * block - block, top - 5 * block, 3 * block, 2 * block + block / 2, new Rgba(40, 110, 50));
                }
            }
        }
        return canvas;
    }

    private static readonly Dictionary<RecipeShape, string[]> RecipeShapes = new()
    {
        [RecipeShape.Pickaxe] = ["..........", ".mmmmmmm..", "m.mmmmm.m.", "....s.....", "....s.....", "....s.....", "....s.....", "....s....."],
        [RecipeShape.Sword] = [".......mm.", "......mmm.", ".....mmm..", "....mmm...", ".s.mmm....", "..sss.....", "..ss......", ".s..s....."],
        [RecipeShape.Chestplate] = ["mm....mm..", "mmm..mmm..", "mmmmmmmm..", ".mmmmmm...", ".mmmmmm...", ".mmmmmm...", ".mmmmmm...", ".mmmmmm..."],
        [RecipeShape.Block] = ["mmmmmmmm..", "msmmmmsm..", "mmmmmmmm..", "mmmsmmmm..", "mmmmmmsm..", "msmmmmmm..", "mmmmsmmm..", "mmmmmmmm.."],
        [RecipeShape.Food] = ["....s.....", "...s......", ".mmmmmm...", "mmmmmmmm..", "mmmmmmmm..", "mmmmmmmm..", ".mmmmmm...", "..mmmm...."],
        [RecipeShape.Dust] = ["..........", "..m...m...", ".mmm.mmm..", "..m...m...", "....m.....", "...mmm....", "....m.....", ".........."],
    };

    /// <summary>A recipe's item as big pixel art on a light tile, 128 x 128.</summary>
    public static RgbaCanvas Recipe(RecipeShape shape, Rgba material)
    {
        var canvas = new RgbaCanvas(128, 128);
        canvas.FillRoundedRect(0, 0, 128, 128, 18, new Rgba(198, 198, 198), new Rgba(139, 139, 139));
        string[] rows = RecipeShapes[shape];
        const int s = 12;
        int left = (128 - 10 * s) / 2 + s / 2, top = (128 - rows.Length * s) / 2;
        var stick = new Rgba(120, 82, 44);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                char c = rows[y][x];
                if (c == '.') continue;
                var colour = c == 'm' ? material.Shade(y < rows.Length / 2 ? 1.08f : 0.9f) : stick;
                canvas.FillRect(left + x * s + 3, top + y * s + 3, s, s, Rgba.Black.WithAlpha(60));
                canvas.FillRect(left + x * s, top + y * s, s, s, colour);
            }
        return canvas;
    }

    /// <summary>A creature portrait for the addon maker: a block head with eyes on a rounded card.</summary>
    public static RgbaCanvas Creature(Rgba body, Rgba eyes, float hue, bool angry)
    {
        var canvas = new RgbaCanvas(256, 256);
        canvas.FillRoundedRect(0, 0, 256, 256, 36, Rgba.FromHsv(hue, 0.3f, 0.95f), Rgba.FromHsv(hue + 25, 0.55f, 0.6f));
        const int s = 18;
        int left = (256 - 8 * s) / 2, top = (256 - 8 * s) / 2 - 8;
        canvas.FillRect(left + 8, top + 8 * s, 8 * s - 16, 14, Rgba.Black.WithAlpha(60));
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                var colour = body.Shade(0.88f + 0.2f * Noise(x, y, (int)hue));
                if (y == 3 && x is 1 or 2 or 5 or 6) colour = x is 2 or 5 ? eyes : Rgba.White.Shade(0.95f);
                if (angry && y == 2 && x is 1 or 2 or 5 or 6) colour = body.Shade(0.45f);
                if (y == 6 && x is >= 2 and <= 5) colour = body.Shade(0.55f);
                canvas.FillRect(left + x * s, top + y * s, s, s, colour);
            }
        return canvas;
    }

    /// <summary>Deterministic value noise in [0, 1) for a lattice point.</summary>
    public static float Noise(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
