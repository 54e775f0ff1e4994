/*
 * Draws the sprites of the cafe's people and pet, and builds a front and a back skeleton for each
 * figure. RegisterAll does this once: the sprites first, then the people through Person, then the
 * pet through Pig. The part methods attach sprites through A, which also notes a colour for each
 * one in a shared list. BuildColoured then builds the skeleton, copies the noted colours onto its
 * attachments and drops them from the list. Colours must therefore be noted before the build, and
 * each builder has to finish through BuildColoured.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Host;

/// <summary>
/// The cafe's people and the pet, drawn from shapes: sprites in light greys so that slot and attachment colours
/// give them their look, and front and back skeletons with the animations the cafe plays.
/// </summary>
public static class CharacterArt
{
    /// <summary>
    /// Guards the registered flag, so that one caller alone goes on to do the registration.
    /// </summary>
    static readonly object gate = new();
    [Merrowby.Platform.Host.ProcessWide("mirrors the process-wide art catalogue and skeleton library, which keep what was registered")]
    static bool registered;

    public static readonly Color ZizaSkin = C(250, 205, 170), ZizaHair = C(90, 50, 38), ZizaApron = C(240, 138, 100);
    public static readonly Color ZorirSkin = C(214, 160, 120), ZorirHair = C(40, 40, 60), ZorirTop = C(110, 170, 120);
    static readonly Color Dark = C(50, 40, 40), White = Color.white;

    /// <summary>
    /// Each name here needs a case in Animate, which passes over an unknown name without a word.
    /// </summary>
    public static readonly string[] ClientAnimations = { "Idle01", "Walk01", "SitDown01", "Sit02_Idle01", "Sit02_Idle02", "Sitting", "Idle Sit" };
    public static readonly string[] ZizaAnimations = { "Idle01", "Walk01", "Idle02", "Working", "Working01", "Broom", "Phone" };
    public static readonly string[] ZorirAnimations = { "Idle", "Walk", "Broom" };

    /// <summary>
    /// Turns 0–255 channels into 0–1 floats: C(250, 205, 170) is about (0.98, 0.80, 0.67).
    /// </summary>
    static Color C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    public static void RegisterAll()
    {
        lock (gate)
        {
            // Later calls end here, so the figures are not registered a second time.
            if (registered) return;
            registered = true;
        }
        Sprites();
        Person("Ziza", ZizaAnimations, ziza: true);
        Person("Zorir", ZorirAnimations, zorir: true);
        Person("ClientMan", ClientAnimations, client: true);
        Person("ClientWoman", ClientAnimations, client: true, woman: true);
        // The player figures are customer figures plus an apron, so they take the same part skins
        // and animations.
        Person("PlayerMan", ClientAnimations, client: true, apron: true);
        Person("PlayerWoman", ClientAnimations, client: true, woman: true, apron: true);
        Person("PublicistMan", ClientAnimations, client: true);
        Person("PublicistWoman", ClientAnimations, client: true, woman: true);
        // Takes the ziza look, with its colours, apron and festive skins, but has a single idle
        // animation.
        Person("Employee", new[] { "Idle_1" }, ziza: true);
        Pig();
    }

    /// <summary>
    /// The pivot is the sprite's middle, so the x and y given to an attachment place its centre.
    /// Canvas y runs downwards while skeleton y runs upwards: a face has its eyes at 32 and its
    /// mouth at 46.
    /// </summary>
    static void Reg(string name, int w, int h, Action<PixelCanvas> draw) =>
        ArtCatalogue.Register(name, new SpriteDef(w, h, draw) { pixelsPerUnit = 64, pivot = new Vector2(0.5f, 0.5f) });

    /// <summary>
    /// Light fills a part, Mid shades it a little and Edge makes the rim. All three are neutral
    /// greys, so that the tint alone decides the hue.
    /// </summary>
    static readonly Color Light = C(245, 245, 245), Mid = C(215, 215, 215), Edge = C(150, 150, 150);

    static void Sprites()
    {
        Reg("ch_shadow", 64, 24, c => c.FillEllipse(32, 12, 31, 11, new Color(0, 0, 0, 0.28f)));
        // The rim is a darker shape with a lighter one inset by 2 pixels on each side; most of the
        // parts below are drawn the same way.
        Reg("ch_torso", 48, 64, c => { c.FillRoundedRect(1, 1, 46, 62, 12, Edge); c.FillRoundedRect(3, 3, 42, 58, 10, Light); });
        Reg("ch_sleeve", 24, 48, c => { c.FillRoundedRect(1, 1, 22, 46, 10, Edge); c.FillRoundedRect(3, 3, 18, 42, 8, Mid); });
        // Both shapes start at y 0, so there is no rim along the top where the leg meets the body,
        // only at the sides and foot.
        Reg("ch_leg", 24, 56, c => { c.FillRoundedRect(1, 0, 22, 56, 6, Edge); c.FillRoundedRect(3, 0, 18, 54, 5, Mid); });
        Reg("ch_shoe", 32, 18, c => { c.FillRoundedRect(1, 1, 30, 16, 7, Edge); c.FillRoundedRect(3, 3, 26, 12, 5, Light); });
        Reg("ch_heel", 20, 14, c => c.FillRoundedRect(1, 1, 18, 12, 5, Edge));
        Reg("ch_hand", 24, 24, c => { c.FillCircle(12, 12, 11, Edge); c.FillCircle(12, 12, 9.5f, Light); });
        Reg("ch_neck", 24, 20, c => c.FillRoundedRect(2, 0, 20, 20, 6, Light));
        Reg("ch_collar", 40, 16, c => c.FillEllipse(20, 8, 19, 7, Light));
        Reg("ch_apron", 40, 52, c =>
        {
            c.FillRoundedRect(2, 2, 36, 48, 6, Light);
            c.FillRoundedRect(10, 28, 20, 12, 3, Mid);
        });
        // Painted in its final colours, so it has to be attached with a white tint.
        Reg("ch_festive_hat", 64, 44, c =>
        {
            c.FillPolygon(new[] { new Vector2(6, 34), new Vector2(40, 4), new Vector2(58, 34) }, C(205, 45, 50));
            c.FillRoundedRect(2, 30, 60, 12, 6, White);
            c.FillCircle(42, 6, 6, White);
        });
        Reg("ch_back_head", 64, 64, c => { c.FillCircle(32, 32, 30, Edge); c.FillCircle(32, 32, 28, Light); });
        // Faces: eyes and mouth stay dark under the skin colour.
        for (int k = 1; k <= 3; k++)
        {
            // A copy for the closure: the drawing lambdas would otherwise share the loop variable,
            // and a drawing made after the loop would see 4.
            int kind = k;
            Reg("ch_face" + k, 64, 64, c =>
            {
                c.FillCircle(32, 34, 29, Edge);
                c.FillCircle(32, 34, 27.5f, Light);
                // Face 2 has its eyes 2 pixels lower and a straight mouth, face 3 has smaller eyes
                // and blushing cheeks, and face 1 has a wide oval mouth.
                float ey = kind == 2 ? 34 : 32;
                c.FillCircle(22, ey, kind == 3 ? 2.6f : 3.4f, Dark);
                c.FillCircle(42, ey, kind == 3 ? 2.6f : 3.4f, Dark);
                if (kind == 1) c.FillEllipse(32, 46, 7, 3, C(200, 90, 90));
                else if (kind == 2) c.Line(25, 46, 39, 46, 2.6f, C(190, 80, 80));
                else { c.FillEllipse(32, 46, 5, 4, C(190, 80, 80)); c.FillCircle(16, 42, 4, C(240, 150, 150)); c.FillCircle(48, 42, 4, C(240, 150, 150)); }
            });
        }
        // Hair styles: the top, and a fringe or side locks.
        Reg("ch_hair1", 72, 48, c => { c.FillEllipse(36, 30, 34, 18, Edge); c.FillEllipse(36, 30, 32, 16, Light); });
        Reg("ch_hair2", 72, 48, c => { c.FillEllipse(36, 28, 34, 20, Edge); c.FillEllipse(36, 28, 32, 18, Light); c.FillCircle(60, 16, 10, Light); });
        // Five curls, 13 pixels apart from x 10 to 62, with every second one raised by 4 pixels.
        Reg("ch_hair3", 72, 48, c => { for (int k = 0; k < 5; k++) c.FillCircle(10 + k * 13, 26 - (k % 2) * 4, 11, Light); });
        Reg("ch_hair4", 72, 48, c => { c.FillRoundedRect(4, 14, 64, 30, 14, Edge); c.FillRoundedRect(6, 16, 60, 26, 12, Light); });
        Reg("ch_hair5", 72, 48, c => { c.FillEllipse(36, 32, 34, 15, Light); c.FillCircle(36, 10, 10, Light); });
        Reg("ch_fringe", 64, 24, c => c.FillEllipse(32, 8, 30, 10, Light));
        Reg("ch_hairback", 80, 88, c => c.FillRoundedRect(4, 4, 72, 80, 28, Light));
        // The tablet and the broom carry their own colours and are attached without a tint.
        Reg("ch_tablet", 28, 36, c => { c.FillRoundedRect(1, 1, 26, 34, 4, C(60, 64, 80)); c.FillRect(4, 4, 20, 26, C(140, 200, 240)); });
        Reg("ch_broom", 24, 120, c =>
        {
            c.FillRect(10, 0, 4, 92, C(150, 100, 60));
            // Starts at y 90 while the handle ends at 92, so the two overlap and no gap shows.
            c.FillPolygon(new[] { new Vector2(2, 120), new Vector2(6, 90), new Vector2(18, 90), new Vector2(22, 120) }, C(220, 180, 90));
        });
        Reg("ch_balloon", 160, 88, c =>
        {
            c.FillRoundedRect(2, 2, 156, 68, 22, C(90, 80, 80));
            c.FillRoundedRect(5, 5, 150, 62, 20, White);
            // The tail starts 1 pixel inside the white fill, which ends at y 67, and so paints
            // over the dark rim where the two join.
            c.FillPolygon(new[] { new Vector2(60, 66), new Vector2(84, 66), new Vector2(64, 86) }, White);
        });
        Reg("ch_balloon_small", 72, 56, c =>
        {
            c.FillRoundedRect(2, 2, 68, 40, 16, C(90, 80, 80));
            c.FillRoundedRect(4, 4, 64, 36, 14, White);
            // As on the large balloon, the white tail covers the rim below the bubble, here from y
            // 40.
            c.FillPolygon(new[] { new Vector2(24, 40), new Vector2(40, 40), new Vector2(26, 54) }, White);
        });
        Reg("ch_coin", 24, 24, c => { c.FillCircle(12, 12, 11, C(220, 160, 30)); c.FillCircle(12, 12, 8, C(255, 214, 80)); });
        Reg("ch_spark", 24, 24, c => c.FillStar(12, 12, 4, 11, 3, C(255, 240, 160)));
        // The pet, one drawing per view; skins colour its patches.
        Reg("pig_body", 96, 64, c => { c.FillEllipse(48, 34, 44, 27, Edge); c.FillEllipse(48, 34, 42, 25, Light); });
        Reg("pig_patch", 48, 40, c => c.FillEllipse(24, 20, 22, 18, Light));
        Reg("pig_face", 48, 40, c =>
        {
            c.FillEllipse(24, 22, 22, 17, Light);
            c.FillCircle(14, 18, 3, Dark); c.FillCircle(34, 18, 3, Dark);
            c.FillEllipse(24, 28, 4, 3, C(220, 120, 130));
        });
        // The ear and the feet have fixed pink colours and sit in the default skin, so they look
        // alike on each of the pet's skins.
        Reg("pig_ear", 20, 16, c => c.FillEllipse(10, 8, 9, 7, C(230, 150, 150)));
        Reg("pig_foot", 16, 10, c => c.FillEllipse(8, 5, 7, 4, C(230, 170, 160)));
        Reg("pig_house", 128, 112, c =>
        {
            c.FillPolygon(new[] { new Vector2(8, 48), new Vector2(64, 4), new Vector2(120, 48) }, C(190, 80, 60));
            c.FillRect(18, 46, 92, 62, C(240, 210, 150));
            c.FillRoundedRect(48, 66, 32, 42, 14, C(90, 60, 40));
        });
    }

    // ---- people --------------------------------------------------------------------------------

    static void Person(string name, string[] anims, bool ziza = false, bool zorir = false, bool client = false, bool woman = false, bool apron = false)
    {
        // Makes two skeletons, for example "ZizaFront" and "ZizaBack", with the same bones and
        // animations but their own slots.
        foreach (bool back in new[] { false, true })
        {
            var b = new SkeletonBuilder(name + (back ? "Back" : "Front"));
            // The legs hang from the root and not from the hip, so lowering the hip moves only the
            // upper body; this is why the sitting animations shorten the legs as well. The prop
            // bone follows the right arm.
            b.Bone("root").Bone("hip", "root", 0, 0.95f).Bone("body", "hip")
                .Bone("legL", "root", -0.2f, 0.95f).Bone("legR", "root", 0.2f, 0.95f)
                .Bone("armL", "body", -0.46f, 1.05f).Bone("armR", "body", 0.46f, 1.05f)
                .Bone("head", "body", 0, 1.35f).Bone("prop", "armR", 0.1f, -0.7f);
            // The parts run from the farthest to the nearest. The prop therefore comes first in
            // the back view, behind the body, and last in the front view. A part can only be
            // attached to a slot listed for that view, so the helpers below branch on back too.
            string[] slots = back
                ? new[] { "Prop", "Jeans03/Leg01", "Jeans03/Leg02", "Shoes", "Shoes_Right", "Talon", "Talon02", "HandL", "HandR",
                    "TShirt01/Arm01", "TShirt01/Arm2", "TShirt01/Arm02", "T-ShirtBody", "T-Shirt2", "ApronBack", "NeckBack", "HeadBack", "Head01", "Head03" }
                : new[] { "HairBack", "Jeans03/Leg01", "Jeans03/Leg02", "Shoes", "Shoes_Right", "TShirt01/Arm01", "TShirt01/Arm02",
                    "B_LeftArm", "B_RightArm", "T-Shirt2", "Apron", "HandL", "HandR", "Neck", "NeckSkin", "Face", "Head01", "Head03", "Prop" };
            // Each slot starts with the attachment that bears its own name, which is the name A
            // uses. The prop slot starts empty and is filled by the animations that call Show.
            foreach (var s in slots)
                b.Slot(s, BoneOf(s), s == "Prop" ? null : s);

            // A customer's look is split over many named skins, whereas the other figures get a
            // complete look in the default skin.
            if (client) ClientParts(b, back, woman, apron);
            else
            {
                // Without the ziza flag the figure takes Zorir's colours.
                var skin = ziza ? ZizaSkin : ZorirSkin;
                var hair = ziza ? ZizaHair : ZorirHair;
                var top = ziza ? C(250, 244, 232) : ZorirTop;
                var legs = ziza ? C(70, 80, 110) : C(120, 90, 70);
                Parts(b, "default", back, skin, hair, ziza ? 1 : 4, top, legs, C(80, 60, 50), ziza ? 1 : 3, withHairBack: zorir);
                // From behind only a low strip 0.25 high shows; from the front the apron is 0.86
                // high.
                if (ziza || name == "Employee") A(b, "default", back ? "ApronBack" : "Apron", "ch_apron", 0, back ? 0.1f : 0.25f, 0.66f, back ? 0.25f : 0.86f, ZizaApron);
                if (ziza) FestiveSkins(b, back, top);
            }
            // Attached directly and not through A, so no colour is noted and the sprite keeps its
            // own.
            b.Attach("default", "Prop", "tablet", "ch_tablet", -0.2f, 0.45f, 0.44f, 0.56f);
            b.Attach("default", "Prop", "broom", "ch_broom", 0, 0.1f, 0.36f, 1.9f);
            foreach (var a in anims) Animate(b, a);
            // Comes last, because the colours can only be set on finished attachments.
            BuildColoured(b);
        }
    }

    /// <summary>Ziza's festive dress (a red jumper, a green apron and a red hat) and the plain one it goes back to.</summary>
    static void FestiveSkins(SkeletonBuilder b, bool back, Color plainTop)
    {
        // Both skins fill just the top and the apron, plus the hat in "Christmas"; legs, shoes,
        // hands and face are only in the default skin. "White" repeats the default top and apron.
        PartTop(b, "White", back, plainTop);
        A(b, "White", back ? "ApronBack" : "Apron", "ch_apron", 0, back ? 0.1f : 0.25f, 0.66f, back ? 0.25f : 0.86f, ZizaApron);
        PartTop(b, "Christmas", back, C(200, 50, 55));
        A(b, "Christmas", back ? "ApronBack" : "Apron", "ch_apron", 0, back ? 0.1f : 0.25f, 0.66f, back ? 0.25f : 0.86f, C(60, 140, 80));
        // Uses Head03, the slot that holds the fringe in the default skin, so the hat takes the
        // fringe's place. The white tint keeps its red.
        A(b, "Christmas", "Head03", "ch_festive_hat", 0, back ? 0.62f : 0.9f, 0.9f, 0.62f, Color.white);
    }

    /// <summary>
    /// Slots not named here, such as the torso, collar, neck and apron, go to the body. A new slot
    /// for a limb or the head needs an entry, or it will not move with that bone.
    /// </summary>
    static string BoneOf(string slot) => slot switch
    {
        "Jeans03/Leg01" or "Shoes" or "Talon" => "legL",
        "Jeans03/Leg02" or "Shoes_Right" or "Talon02" => "legR",
        "TShirt01/Arm01" or "B_LeftArm" or "HandL" => "armL",
        "TShirt01/Arm02" or "TShirt01/Arm2" or "B_RightArm" or "HandR" => "armR",
        "HairBack" or "Face" or "Head01" or "Head03" or "HeadBack" => "head",
        "Prop" => "prop",
        _ => "body",
    };

    /// <summary>The parts of one figure into one skin.</summary>
    static void Parts(SkeletonBuilder b, string skin, bool back, Color skinTone, Color hair, int hairStyle, Color top, Color legs, Color shoes, int face, bool withHairBack)
    {
        PartLegs(b, skin, back, legs);
        PartShoes(b, skin, back, shoes);
        PartTop(b, skin, back, top);
        PartSkinTone(b, skin, back, skinTone);
        // The back view has no Face slot; PartSkinTone gives it the back of the head instead.
        if (!back) PartHead(b, skin, face, skinTone);
        PartHair(b, skin, back, hairStyle, hair, withHairBack);
    }

    /// <summary>
    /// Attaches a sprite under the slot's own name and notes its colour. Colour looks the
    /// attachment up by that same name, so a different name here would leave the part untinted.
    /// </summary>
    static SkeletonBuilder A(SkeletonBuilder b, string skin, string slot, string sprite, float x, float y, float w, float h, Color color)
    {
        b.Attach(skin, slot, slot, sprite, x, y, w, h);
        colours.Add((b, skin, slot, color));
        return b;
    }

    /// <summary>
    /// Holds the colours noted but not yet applied. Builders share the list, so each entry carries
    /// its builder, and Colour takes out only the entries of the one it has finished.
    /// </summary>
    static readonly EngineSlot<List<(SkeletonBuilder b, string skin, string slot, Color color)>> coloursSlot = new(() => new());
    static List<(SkeletonBuilder b, string skin, string slot, Color color)> colours => coloursSlot.Value;

    static void PartLegs(SkeletonBuilder b, string skin, bool back, Color c)
    {
        // The leg bone is at height 0.95, so the leg's centre is at 0.53 and it spans 0.08 to
        // 0.98. The shoe reaches up to 0.17 and hides its lower end.
        A(b, skin, "Jeans03/Leg01", "ch_leg", 0, -0.42f, 0.34f, 0.9f, c);
        A(b, skin, "Jeans03/Leg02", "ch_leg", 0, -0.42f, 0.34f, 0.9f, c);
    }

    static void PartShoes(SkeletonBuilder b, string skin, bool back, Color c)
    {
        // Each shoe is shifted 0.04 outwards from its leg.
        A(b, skin, "Shoes", "ch_shoe", -0.04f, -0.9f, 0.46f, 0.24f, c);
        A(b, skin, "Shoes_Right", "ch_shoe", 0.04f, -0.9f, 0.46f, 0.24f, c);
        // The heel slots are listed for the back view only.
        if (back)
        {
            A(b, skin, "Talon", "ch_heel", 0, -0.9f, 0.26f, 0.16f, c);
            A(b, skin, "Talon02", "ch_heel", 0, -0.9f, 0.26f, 0.16f, c);
        }
    }

    static void PartTop(SkeletonBuilder b, string skin, bool back, Color c, bool longSleeves = false)
    {
        // T-Shirt2 changes its part with the view: it is the collar at the back, where T-ShirtBody
        // is the torso, and the torso at the front, where Neck is the collar.
        if (back)
        {
            A(b, skin, "T-ShirtBody", "ch_torso", 0, 0.55f, 0.96f, 1.2f, c);
            A(b, skin, "T-Shirt2", "ch_collar", 0, 1.12f, 0.62f, 0.22f, c);
            A(b, skin, "TShirt01/Arm01", "ch_sleeve", 0, -0.2f, 0.32f, 0.56f, c);
            A(b, skin, "TShirt01/Arm2", "ch_sleeve", 0, -0.2f, 0.32f, 0.56f, c);
            // The back view has two slots on the right arm: Arm2 carries the full sleeve, and
            // Arm02 a shorter piece lower down.
            A(b, skin, "TShirt01/Arm02", "ch_sleeve", 0, -0.3f, 0.3f, 0.3f, c);
        }
        else
        {
            A(b, skin, "T-Shirt2", "ch_torso", 0, 0.55f, 0.96f, 1.2f, c);
            A(b, skin, "TShirt01/Arm01", "ch_sleeve", 0, -0.2f, 0.32f, 0.56f, c);
            A(b, skin, "TShirt01/Arm02", "ch_sleeve", 0, -0.2f, 0.32f, 0.56f, c);
            // The second piece spans -0.17 to -0.67 along the arm. It overlaps the upper sleeve,
            // which ends at -0.48, and reaches the hand, which starts at -0.59.
            if (longSleeves)
            {
                A(b, skin, "B_LeftArm", "ch_sleeve", 0, -0.42f, 0.28f, 0.5f, c);
                A(b, skin, "B_RightArm", "ch_sleeve", 0, -0.42f, 0.28f, 0.5f, c);
            }
            A(b, skin, "Neck", "ch_collar", 0, 1.12f, 0.62f, 0.22f, c);
        }
    }

    static void PartSkinTone(SkeletonBuilder b, string skin, bool back, Color c)
    {
        // The hands are shared by both views. The back also needs neck and head in skin colour; at
        // the front the head comes from PartHead, as it varies with the face.
        A(b, skin, "HandL", "ch_hand", 0, -0.72f, 0.26f, 0.26f, c);
        A(b, skin, "HandR", "ch_hand", 0, -0.72f, 0.26f, 0.26f, c);
        if (back)
        {
            A(b, skin, "NeckBack", "ch_neck", 0, 1.2f, 0.3f, 0.26f, c);
            A(b, skin, "HeadBack", "ch_back_head", 0, 0.4f, 0.86f, 0.86f, c);
        }
        else A(b, skin, "NeckSkin", "ch_neck", 0, 1.2f, 0.3f, 0.26f, c);
    }

    /// <summary>
    /// The face number becomes part of the sprite name, so it must be 1 to 3, the faces that
    /// Sprites registers.
    /// </summary>
    static void PartHead(SkeletonBuilder b, string skin, int face, Color c) =>
        A(b, skin, "Face", "ch_face" + face, 0, 0.4f, 0.92f, 0.92f, c);

    static void PartHair(SkeletonBuilder b, string skin, bool back, int style, Color c, bool hairBack)
    {
        // Clamped to the five registered styles, so a style of 0 would use ch_hair1.
        A(b, skin, "Head01", "ch_hair" + Math.Clamp(style, 1, 5), 0, 0.78f, 1.04f, 0.68f, c);
        // Style 3, the curls, has no fringe. At the back the same sprite sits lower, at 0.3
        // instead of 0.62, as a neckline.
        if (style != 3) A(b, skin, "Head03", "ch_fringe", back ? 0 : 0.08f, back ? 0.3f : 0.62f, 0.9f, 0.3f, c);
        // Long hair behind the head exists only at the front, where the HairBack slot is listed.
        if (hairBack && !back) A(b, skin, "HairBack", "ch_hairback", 0, 0.2f, 1.1f, 1.2f, c);
    }

    /// <summary>The customer's part skins by name; their colours are the untinted looks.</summary>
    static void ClientParts(SkeletonBuilder b, bool back, bool woman, bool apron)
    {
        // The tone name starts the head skins' names too: two tones and three faces give six, from
        // "whiteHead1" to "blackHead3", in the front skeleton only. Hands and neck are in the skin
        // named after the tone itself.
        var tones = new[] { ("white", C(250, 214, 184)), ("black", C(150, 98, 66)) };
        foreach (var (tone, colour) in tones)
        {
            PartSkinTone(b, tone, back, colour);
            if (!back)
                for (int k = 1; k <= 3; k++) PartHead(b, tone + "Head" + k, k, colour);
        }
        var hairs = new[] { C(90, 60, 40), C(40, 34, 30), C(200, 150, 70), C(150, 70, 40), C(60, 50, 50), C(110, 90, 70) };
        // Six skins come from five shapes: hair6 reuses style 1 in its own colour. The test for
        // long hair uses the skin number, so hair6 has none, although hair1 has it on women.
        for (int k = 1; k <= 6; k++) PartHair(b, "hair" + k, back, k == 6 ? 1 : k, hairs[k - 1], hairBack: woman && (k == 1 || k == 2 || k == 5));
        var tops = new[] { C(230, 90, 80), C(90, 150, 220), C(250, 250, 250), C(250, 250, 250), C(240, 200, 80) };
        // Tops 3 and 4 get long sleeves on women. As in the other loops, the colour array must
        // have as many entries as the loop has turns.
        for (int k = 1; k <= 5; k++) PartTop(b, "top" + k, back, tops[k - 1], longSleeves: woman && (k == 3 || k == 4));
        var jeans = new[] { C(60, 80, 130), C(245, 245, 245), C(245, 245, 245), C(70, 70, 70), C(140, 110, 80) };
        for (int k = 1; k <= 5; k++) PartLegs(b, "jeans" + k, back, jeans[k - 1]);
        var shoes = new[] { C(60, 50, 50), C(240, 240, 240), C(245, 245, 245), C(150, 90, 60) };
        for (int k = 1; k <= 4; k++) PartShoes(b, "shoes" + k, back, shoes[k - 1]);
        // Goes into the default skin, so the apron does not depend on which top is chosen.
        if (apron) A(b, "default", back ? "ApronBack" : "Apron", "ch_apron", 0, back ? 0.1f : 0.25f, 0.66f, back ? 0.25f : 0.86f, C(70, 120, 90));
    }

    /// <summary>Gives the attachments made by the builder their colours (the builder only writes shapes).</summary>
    static void Colour(SkeletonBuilder b, SkeletonData d)
    {
        foreach (var (owner, skinName, slot, color) in colours)
        {
            // Compared by reference, because the list may hold entries of other builders.
            if (!ReferenceEquals(owner, b)) continue;
            // The default skin has its own property, so it is not looked up by name.
            var s = skinName == "default" ? d.defaultSkin : d.FindSkin(skinName);
            var sl = d.FindSlot(slot);
            // An entry whose skin or slot is not in the built data is passed over.
            if (s == null || sl == null) continue;
            var a = s.GetAttachment(sl.index, slot);
            if (a != null) a.color = color;
        }
        // Removes this builder's entries once they are applied, so that the list does not grow or
        // keep the builder alive.
        colours.RemoveAll(c => ReferenceEquals(c.b, b));
    }

    static void Animate(SkeletonBuilder b, string name)
    {
        // Names that share a case get the same motion under separate names. Keys are a time
        // followed by values, and most animations end on the values they start with, so that they
        // repeat without a jump.
        switch (name)
        {
            case "Idle01": case "Idle": case "Idle_1":
                b.Animation(name, 1.6f, a => a.Translate("body", (0, 0, 0), (0.8f, 0, 0.035f), (1.6f, 0, 0))
                    .Rotate("armL", (0, 0), (0.8f, 4), (1.6f, 0)).Rotate("armR", (0, 0), (0.8f, -4), (1.6f, 0)));
                break;
            case "Walk01": case "Walk":
                // Each arm swings against the leg on its side: at time 0 the left leg is at 22 and
                // the left arm at -18. The body rises 0.07 twice per cycle, at 0.15 and 0.45 s,
                // midway between the swings.
                b.Animation(name, 0.6f, a => a.Rotate("legL", (0, 22), (0.3f, -22), (0.6f, 22)).Rotate("legR", (0, -22), (0.3f, 22), (0.6f, -22))
                    .Rotate("armL", (0, -18), (0.3f, 18), (0.6f, -18)).Rotate("armR", (0, 18), (0.3f, -18), (0.6f, 18))
                    .Translate("body", (0, 0, 0), (0.15f, 0, 0.07f), (0.3f, 0, 0), (0.45f, 0, 0.07f), (0.6f, 0, 0)));
                break;
            case "Idle02":
                // Two equal keys hold the arms still for the whole 1.6 s, and only the head moves.
                // Show puts the tablet into the otherwise empty prop slot.
                b.Animation(name, 1.6f, a => a.Show("Prop", (0, "tablet")).Rotate("armR", (0, 40), (1.6f, 40)).Rotate("armL", (0, -30), (1.6f, -30))
                    .Rotate("head", (0, -6), (0.8f, -10), (1.6f, -6)));
                break;
            case "Working": case "Working01":
                b.Animation(name, 0.8f, a => a.Rotate("armR", (0, 60), (0.4f, 90), (0.8f, 60)).Rotate("armL", (0, -60), (0.4f, -90), (0.8f, -60))
                    .Translate("body", (0, 0, 0), (0.4f, 0, -0.03f), (0.8f, 0, 0)));
                break;
            case "Broom":
                // Both arms swing the same way at the same time, so they seem to move the broom
                // together.
                b.Animation(name, 1.0f, a => a.Show("Prop", (0, "broom")).Rotate("armR", (0, 25), (0.5f, -10), (1.0f, 25))
                    .Rotate("armL", (0, 20), (0.5f, -5), (1.0f, 20)));
                break;
            case "Phone":
                // The right arm is held raised at 150 while the head tilts between 8 and 4. No
                // prop is shown.
                b.Animation(name, 1.2f, a => a.Rotate("armR", (0, 150), (1.2f, 150)).Rotate("head", (0, 8), (0.6f, 4), (1.2f, 8)));
                break;
            case "SitDown01":
                // Lowers the hip by 0.3 and shortens the legs to 0.55. The shoes shrink along with
                // the leg bone, so their centre rises from 0.05 to about 0.46. The end pose
                // differs from the start, as this is a passage from standing to sitting.
                b.Animation(name, 0.4f, a => a.Translate("hip", (0, 0, 0), (0.4f, 0, -0.3f)).Scale("legL", (0, 1, 1), (0.4f, 1, 0.55f)).Scale("legR", (0, 1, 1), (0.4f, 1, 0.55f)));
                break;
            case "Sit02_Idle01": case "Sitting": case "Idle Sit":
                // Starts on the last pose of SitDown01, hip at -0.3 and legs at 0.55, so one can
                // follow the other without a jump. If either changes, change both.
                b.Animation(name, 1.6f, a => a.Translate("hip", (0, 0, -0.3f), (0.8f, 0, -0.27f), (1.6f, 0, -0.3f))
                    .Scale("legL", (0, 1, 0.55f), (1.6f, 1, 0.55f)).Scale("legR", (0, 1, 0.55f), (1.6f, 1, 0.55f)));
                break;
            case "Sit02_Idle02":
                // Sways the hip from -0.08 to 0.08 and tilts the body with it, ending centred and
                // upright. The legs keep the sitting length.
                b.Animation(name, 1.0f, a => a.Translate("hip", (0, -0.08f, -0.3f), (0.5f, 0.08f, -0.3f), (1.0f, 0, -0.3f))
                    .Scale("legL", (0, 1, 0.55f), (1.0f, 1, 0.55f)).Scale("legR", (0, 1, 0.55f), (1.0f, 1, 0.55f))
                    .Rotate("body", (0, -6), (0.5f, 6), (1.0f, 0)));
                break;
        }
    }

    // Builders colour their parts after building; each person goes through here.
    static SkeletonData BuildColoured(SkeletonBuilder b)
    {
        // The build must come first: Colour needs the finished skins and slots to find the
        // attachments.
        var d = b.Build();
        Colour(b, d);
        return d;
    }

    // ---- the pet ---------------------------------------------------------------------------------

    /// <summary>Skins "1", "2", "3": ginger and white, tricolour, black and white.</summary>
    static void Pig()
    {
        foreach (bool back in new[] { false, true })
        {
            var b = new SkeletonBuilder(back ? "GuineaPigBack" : "GuineaPigFront");
            // The head is to the left in the front view and to the right in the back view. The
            // feet hang from the root, so they stay put when the body is squashed or bounces.
            b.Bone("root").Bone("body", "root", 0, 0.4f).Bone("head", "body", back ? 0.45f : -0.5f, 0.05f)
                .Bone("footL", "root", -0.35f, 0.06f).Bone("footR", "root", 0.35f, 0.06f);
            // The Face slot has no starting attachment at the back, where no face is attached.
            b.Slot("FootL", "footL", "FootL").Slot("FootR", "footR", "FootR").Slot("Body", "body", "Body")
                .Slot("Patch", "body", "Patch").Slot("Patch2", "body", "Patch2").Slot("Ear", "head", "Ear").Slot("Face", "head", back ? null : "Face");
            b.Attach("default", "FootL", "FootL", "pig_foot", 0, 0, 0.25f, 0.16f);
            b.Attach("default", "FootR", "FootR", "pig_foot", 0, 0, 0.25f, 0.16f);
            b.Attach("default", "Ear", "Ear", "pig_ear", back ? 0 : 0.12f, 0.3f, 0.28f, 0.22f);
            if (!back) b.Attach("default", "Face", "Face", "pig_face", 0, 0, 0.62f, 0.52f);
            var schemes = new[]
            {
                (C(250, 246, 236), C(226, 140, 60), C(226, 140, 60)),
                (C(250, 246, 236), C(60, 44, 36), C(214, 130, 60)),
                (C(250, 250, 250), C(40, 36, 36), C(40, 36, 36)),
            };
            for (int k = 0; k < 3; k++)
            {
                // Skins are named from 1, so schemes[0] becomes "1". A scheme lists the body, then
                // the left patch, then the right one.
                string skin = (k + 1).ToString();
                // Only the body and patches vary by skin, and they go through A to get their
                // colours.
                A(b, skin, "Body", "pig_body", 0, 0, 1.4f, 0.9f, schemes[k].Item1);
                A(b, skin, "Patch", "pig_patch", -0.2f, 0.12f, 0.6f, 0.5f, schemes[k].Item2);
                A(b, skin, "Patch2", "pig_patch", 0.35f, -0.05f, 0.42f, 0.4f, schemes[k].Item3);
            }
            b.Animation("Idle", 1.2f, a => a.Scale("body", (0, 1, 1), (0.6f, 1.02f, 0.97f), (1.2f, 1, 1)).Rotate("head", (0, 0), (0.6f, 4), (1.2f, 0)));
            // The feet move in opposite directions, 0.08 each way, and each is lifted 0.04 at one
            // end of its path. The body bounces once per 0.3 s cycle.
            b.Animation("Running", 0.3f, a => a.Translate("body", (0, 0, 0), (0.15f, 0, 0.08f), (0.3f, 0, 0))
                .Translate("footL", (0, -0.08f, 0), (0.15f, 0.08f, 0.04f), (0.3f, -0.08f, 0)).Translate("footR", (0, 0.08f, 0.04f), (0.15f, -0.08f, 0), (0.3f, 0.08f, 0.04f)));
            BuildColoured(b);
        }
    }
}
