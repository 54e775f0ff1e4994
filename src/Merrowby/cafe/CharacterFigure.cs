using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// A cafe character standing on a canvas: the same part sprites, colours and proportions as the front view of the
/// character's skeleton in the cafe, laid out as images, so a screen outside the cafe shows the same person.
/// </summary>
public static class CharacterFigure
{
    /// <summary>One part: sprite, centre and size in the skeleton's units (feet at 0, y up), and colour.</summary>
    readonly record struct Part(string name, string sprite, float x, float y, float w, float h, Color colour);

    // From the shoes' soles (a little under the feet) to the top of the hair, in skeleton units.
    const float Bottom = -0.08f, Top = 3.43f;

    /// <summary>Ziza as she stands in the cafe, filling <paramref name="size"/> (reference units) from its foot.</summary>
    public static RectTransform Ziza(Transform parent, string name, Vector2 at, Vector2 size)
    {
        CharacterArt.RegisterAll();
        var skin = CharacterArt.ZizaSkin;
        var hair = CharacterArt.ZizaHair;
        var top = new Color(250 / 255f, 244 / 255f, 232 / 255f);
        var legs = new Color(70 / 255f, 80 / 255f, 110 / 255f);
        var shoes = new Color(80 / 255f, 60 / 255f, 50 / 255f);
        // Bone places of the front skeleton: legs at (±0.2, 0.95), arms at (±0.46, 2.0), the head at (0, 2.3).
        Part[] parts =
        {
            new("LegL", "ch_leg", -0.2f, 0.53f, 0.34f, 0.9f, legs),
            new("LegR", "ch_leg", 0.2f, 0.53f, 0.34f, 0.9f, legs),
            new("ShoeL", "ch_shoe", -0.24f, 0.05f, 0.46f, 0.24f, shoes),
            new("ShoeR", "ch_shoe", 0.24f, 0.05f, 0.46f, 0.24f, shoes),
            new("SleeveL", "ch_sleeve", -0.46f, 1.8f, 0.32f, 0.56f, top),
            new("SleeveR", "ch_sleeve", 0.46f, 1.8f, 0.32f, 0.56f, top),
            new("Body", "ch_torso", 0, 1.5f, 0.96f, 1.2f, top),
            new("Apron", "ch_apron", 0, 1.2f, 0.66f, 0.86f, CharacterArt.ZizaApron),
            new("HandL", "ch_hand", -0.46f, 1.28f, 0.26f, 0.26f, skin),
            new("HandR", "ch_hand", 0.46f, 1.28f, 0.26f, 0.26f, skin),
            new("Collar", "ch_collar", 0, 2.07f, 0.62f, 0.22f, top),
            new("Neck", "ch_neck", 0, 2.15f, 0.3f, 0.26f, skin),
            new("Face", "ch_face1", 0, 2.7f, 0.92f, 0.92f, skin),
            new("Hair", "ch_hair1", 0, 3.08f, 1.04f, 0.68f, hair),
            new("Fringe", "ch_fringe", 0.08f, 2.92f, 0.9f, 0.3f, hair),
        };
        var root = Ui.Element(name, parent, at, size);
        float unit = size.Y / (Top - Bottom), middle = (Top + Bottom) / 2f;
        foreach (var p in parts)
        {
            var img = Ui.Image(p.name, root.transform, new Vector2(p.x * unit, (p.y - middle) * unit), new Vector2(p.w * unit, p.h * unit), p.colour, p.sprite);
            img.raycastTarget = false;
        }
        return root;
    }
}
