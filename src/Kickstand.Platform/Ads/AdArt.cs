/*
 * Builds the picture of an advert from UI elements, either over the whole window (Full) or inside
 * a banner's frame (Banner). Both take their words and colours from a Product and have Drawing
 * paint its picture in a 320 by 320 box, which a banner then scales down. El, Stretch, Img, Disc
 * and Text make the elements; positions are an anchor as a fraction of the parent plus an offset,
 * with y growing downwards. Nothing here keeps time: Full hands back the parts that change while
 * the advert runs, and its caller drives them.
 */
using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Rendering;
using Kickstand.Engine.Ui;

namespace Kickstand.Platform.Ads;

/// <summary>
/// The desktop network's adverts: made-up riding products from the game's own world, drawn with shapes and text.
/// </summary>
internal static class AdArt
{
    /// <summary>
    /// Top and Bottom are the ends of the background gradient; Accent colours the button and much
    /// of the picture. Drawing is the case number in the Drawing method, not a position in
    /// Products.
    /// </summary>
    internal sealed record Product(string Name, string Tagline, string Detail, string Action, Color Top, Color Bottom, Color Accent, int Drawing);

    /// <summary>
    /// Banner picks by position, so reordering the entries changes which advert a given creative
    /// number shows. A new product needs its own case in Drawing, or its number falls to the
    /// default and shows the motorbike.
    /// </summary>
    internal static readonly Product[] Products =
    {
        new("SPROCKET FIZZ", "The citrus rush for riders", "Zero sugar  -  Extra electrolytes", "GRAB A CAN",
            Color.Hex(0xFF8A1E), Color.Hex(0xC2320F), Color.Hex(0xFFE14D), 0),
        new("TRAILHAWK X6", "Ride safe. Look fast.", "Carbon shell  -  Anti-fog visor", "SHOP HELMETS",
            Color.Hex(0x1F7AE0), Color.Hex(0x0B2E6B), Color.Hex(0x6FE3FF), 1),
        new("GRIPMASTER TYRES", "Hold the line on mud, sand and snow", "All-terrain tread  -  Puncture guard", "FIND A DEALER",
            Color.Hex(0x2E8B57), Color.Hex(0x0F3324), Color.Hex(0xB8F06A), 2),
        new("VOLTA E-MOTO", "Silent power, all day long", "180 km range  -  Charges in 40 min", "BOOK A TEST RIDE",
            Color.Hex(0x8E3BE0), Color.Hex(0x3A0F6B), Color.Hex(0xFF7AD9), 3),
    };

    /// <summary>
    /// The dark tone for text on the accent and yellow fills; with lower alpha it also backs the
    /// countdown, the close button and the progress track.
    /// </summary>
    static readonly Color Ink = Color.Hex(0x15181F);
    static readonly Color White = new(1, 1, 1);

    // ------------------------------------------------------------ full-window advert

    internal sealed class FullParts
    {
        public GameObject closeButton = null!;
        /// <summary>
        /// Starts as an empty string; the caller writes the text.
        /// </summary>
        public UiText countdown = null!;
        /// <summary>
        /// Null unless the advert is rewarded, so test it before moving the bar.
        /// </summary>
        public UiImage? progress;
        /// <summary>
        /// Built for both sorts of advert and left inactive; activate it once the reward is earned.
        /// </summary>
        public GameObject rewardNote = null!;
    }

    /// <summary>
    /// Adds a new advert under root and returns at once. It neither removes an earlier advert nor
    /// takes this one down: closing is up to onClose.
    /// </summary>
    internal static FullParts Full(Transform root, Product p, bool rewarded, Action onClose)
    {
        var parts = new FullParts();
        var back = Stretch(root, "advert");
        var bg = back.AddComponent<UiImage>();
        bg.color = p.Top;
        bg.gradientBottom = p.Bottom;
        bg.raycastTarget = true; // nothing below the advert can be pressed

        // Soft decorative discs.
        Disc(back.transform, new Vector2(0.12f, 0.15f), 520, p.Accent.WithAlpha(0.10f));
        Disc(back.transform, new Vector2(0.95f, 0.9f), 640, White.WithAlpha(0.06f));
        // Shares its centre with the product picture below, so the 430 wide disc forms a halo
        // round the 320 box. Move the two together.
        Disc(back.transform, new Vector2(0.3f, 0.55f), 430, White.WithAlpha(0.12f));

        var art = El(back.transform, "product", new Vector2(0.3f, 0.55f), new Vector2(320, 320), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Drawing(art.transform, p);

        // The pivot on the left edge keeps the copy starting at 56% of the window's width, clear
        // of the picture, and centred in height. The rows inside are placed from its top at 20,
        // 104, 162, 186 and 260, so a taller row means moving those after it.
        var right = El(back.transform, "copy", new Vector2(0.56f, 0.5f), new Vector2(500, 420), Vector2.Zero, new Vector2(0f, 0.5f));
        Text(right.transform, "name", p.Name, new Vector2(0, 0), new Vector2(500, 80), new Vector2(0, 20), 58, White, TextAnchor.MiddleLeft, true);
        Text(right.transform, "tagline", p.Tagline, new Vector2(0, 0), new Vector2(500, 44), new Vector2(0, 104), 28, White.WithAlpha(0.92f), TextAnchor.MiddleLeft);
        var stripe = El(right.transform, "stripe", new Vector2(0, 0), new Vector2(120, 6), new Vector2(0, 162));
        Img(stripe, p.Accent, ImageShape.Rounded, 3);
        Text(right.transform, "detail", p.Detail, new Vector2(0, 0), new Vector2(500, 36), new Vector2(0, 186), 22, White.WithAlpha(0.8f), TextAnchor.MiddleLeft);
        var cta = El(right.transform, "cta", new Vector2(0, 0), new Vector2(320, 70), new Vector2(0, 260));
        // A radius of half the height, 35 of 70, gives fully round ends; the stripe, countdown and
        // reward note follow the same rule. This looks like a button but is only drawn: it has no
        // UiButton and Img leaves it out of pointer hits.
        var ctaImg = Img(cta, p.Accent, ImageShape.Rounded, 35);
        ctaImg.gradientBottom = p.Accent * 0.8f;
        ctaImg.outlineColor = White.WithAlpha(0.5f);
        ctaImg.outlineWidth = 2;
        Text(cta.transform, "label", p.Action, new Vector2(0.5f, 0.5f), new Vector2(300, 60), Vector2.Zero, 26, Ink, TextAnchor.MiddleCenter, true);

        // The network's own furniture: badge, countdown, close button, progress.
        var badge = El(back.transform, "badge", new Vector2(0, 0), new Vector2(64, 34), new Vector2(24, 24));
        Img(badge, Color.Hex(0xFFD23F), ImageShape.Rounded, 8);
        Text(badge.transform, "label", "AD", new Vector2(0.5f, 0.5f), new Vector2(64, 34), Vector2.Zero, 20, Ink, TextAnchor.MiddleCenter, true);
        // The only wording that tells the player up front whether watching earns something.
        Text(back.transform, "sponsor", rewarded ? "Watch to the end to earn your reward" : "Sponsored", new Vector2(0, 0), new Vector2(520, 34),
            new Vector2(100, 24), 20, White.WithAlpha(0.85f), TextAnchor.MiddleLeft);

        // Its offset of 96 from the right leaves room for the close button, which takes 24 + 56 =
        // 80, and a gap of 16. Widening the button means moving this too.
        var pill = El(back.transform, "countdown", new Vector2(1, 0), new Vector2(250, 44), new Vector2(-96, 24));
        Img(pill, Ink.WithAlpha(0.55f), ImageShape.Rounded, 22);
        parts.countdown = Text(pill.transform, "label", "", new Vector2(0.5f, 0.5f), new Vector2(240, 40), Vector2.Zero, 20, White, TextAnchor.MiddleCenter, true);

        var close = El(back.transform, "CloseAd", new Vector2(1, 0), new Vector2(56, 56), new Vector2(-24, 18));
        var closeImg = Img(close, Ink.WithAlpha(0.7f), ImageShape.Circle, 28);
        closeImg.outlineColor = White.WithAlpha(0.8f);
        closeImg.outlineWidth = 2;
        // Img switches pointer hits off, so this must come after it. Without it a press would land
        // on the advert's background and the button would not respond.
        closeImg.raycastTarget = true;
        var icon = El(close.transform, "icon", new Vector2(0.5f, 0.5f), new Vector2(30, 30), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // The clear fill leaves only the icon visible. The icon also stays out of pointer hits, so
        // a press on the cross reaches the round button beneath it.
        var ii = Img(icon, Color.clear, ImageShape.Rectangle, 0);
        ii.icon = UiIcon.Close;
        ii.iconColor = White;
        ii.raycastTarget = false;
        var btn = close.AddComponent<UiButton>();
        btn.targetGraphic = closeImg;
        // The button is live and visible as soon as it is built. To hold it back for a while, the
        // caller hides closeButton itself.
        btn.onClick.AddListener(onClose);
        parts.closeButton = close;

        if (rewarded)
        {
            var track = El(back.transform, "progress", new Vector2(0.5f, 1), new Vector2(1180, 10), new Vector2(0, -26));
            Img(track, Ink.WithAlpha(0.4f), ImageShape.Rounded, 5);
            // The fill covers the whole track and is revealed through fillAmount, so progress is
            // shown by changing that one number and not the element's size. It starts empty.
            var fill = Stretch(track.transform, "fill");
            parts.progress = Img(fill, p.Accent, ImageShape.Rounded, 5);
            parts.progress.fillAmount = 0f;
            parts.progress.raycastTarget = false;
        }

        var note = El(back.transform, "rewardnote", new Vector2(0.5f, 1), new Vector2(380, 56), new Vector2(0, -56));
        Img(note, Color.Hex(0x22B85A), ImageShape.Rounded, 28);
        // The tick is centred 34 from the note's left end, and the label is shifted 18 to the
        // right to balance it.
        var ni = El(note.transform, "icon", new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(34, 0), new Vector2(0.5f, 0.5f));
        var nii = Img(ni, Color.clear, ImageShape.Rectangle, 0);
        nii.icon = UiIcon.Check;
        nii.iconColor = White;
        Text(note.transform, "label", "Reward earned!", new Vector2(0.5f, 0.5f), new Vector2(300, 50), new Vector2(18, 0), 26, White, TextAnchor.MiddleCenter, true);
        // Hidden from the start, in unrewarded adverts too, so the caller can use rewardNote
        // without a null test.
        note.SetActive(false);
        parts.rewardNote = note;
        return parts;
    }

    // ------------------------------------------------------------ banners

    internal static void Banner(Transform frame, int creative, bool mediumRectangle)
    {
        // The remainder lets a caller keep counting up: with four products, creative 5 shows entry
        // 1, the helmet. The number must not be negative, as the remainder would then be negative
        // and fall outside the array.
        var p = Products[creative % Products.Length];
        // The background goes on the frame's own object, so the banner takes the frame's size.
        // Call this once per frame, since nothing added earlier is cleared.
        var bg = frame.gameObject.AddComponent<UiImage>();
        bg.color = p.Top;
        bg.gradientBottom = p.Bottom;
        bg.shape = ImageShape.Rounded;
        bg.cornerRadius = 8;
        bg.outlineColor = White.WithAlpha(0.35f);
        bg.outlineWidth = 1.5f;
        // Banners are drawn only; the pointer passes through to the game below.
        bg.raycastTarget = false;

        // The strip sets picture, words and button side by side; the medium rectangle stacks them.
        if (!mediumRectangle)
        {
            var icon = El(frame, "product", new Vector2(0, 0.5f), new Vector2(320, 320), new Vector2(50, 2), new Vector2(0.5f, 0.5f));
            // Scaling the box shrinks the whole drawing with it: 320 × 0.16 is about 51, centred
            // 50 from the left, so it ends near 76, before the text at 86.
            icon.transform.localScale = new Vector3(0.16f, 0.16f, 1f);
            Drawing(icon.transform, p);
            Text(frame, "name", p.Name, new Vector2(0, 0), new Vector2(270, 30), new Vector2(86, 5), 20, White, TextAnchor.MiddleLeft, true);
            Text(frame, "tagline", p.Tagline, new Vector2(0, 0), new Vector2(270, 22), new Vector2(86, 33), 14, White.WithAlpha(0.9f), TextAnchor.MiddleLeft);
            var cta = El(frame, "cta", new Vector2(1, 0.5f), new Vector2(96, 36), new Vector2(-10, 0));
            Img(cta, p.Accent, ImageShape.Rounded, 18);
            // A fixed short word, because the strip's label is only 90 wide and the products' own
            // calls to action, such as "BOOK A TEST RIDE", are longer. The rectangle has room for
            // p.Action.
            Text(cta.transform, "label", "OPEN", new Vector2(0.5f, 0.5f), new Vector2(90, 32), Vector2.Zero, 16, Ink, TextAnchor.MiddleCenter, true);
        }
        else
        {
            Disc(frame, new Vector2(0.5f, 0.36f), 150, White.WithAlpha(0.12f));
            var art = El(frame, "product", new Vector2(0.5f, 0.36f), new Vector2(320, 320), Vector2.Zero, new Vector2(0.5f, 0.5f));
            // 320 × 0.4 = 128, which sits inside the 150 wide disc at the same centre.
            art.transform.localScale = new Vector3(0.4f, 0.4f, 1f);
            Drawing(art.transform, p);
            Text(frame, "name", p.Name, new Vector2(0.5f, 0), new Vector2(280, 30), new Vector2(0, 160), 22, White, TextAnchor.MiddleCenter, true);
            Text(frame, "tagline", p.Tagline, new Vector2(0.5f, 0), new Vector2(280, 20), new Vector2(0, 188), 13, White.WithAlpha(0.9f), TextAnchor.MiddleCenter);
            var cta = El(frame, "cta", new Vector2(0.5f, 1), new Vector2(170, 30), new Vector2(0, -10));
            Img(cta, p.Accent, ImageShape.Rounded, 15);
            Text(cta.transform, "label", p.Action, new Vector2(0.5f, 0.5f), new Vector2(164, 26), Vector2.Zero, 13, Ink, TextAnchor.MiddleCenter, true);
        }
        // Added last and for both layouts, so neither shape of banner goes without its advert
        // mark.
        var badge = El(frame, "badge", new Vector2(0, 0), new Vector2(26, 16), new Vector2(4, 4));
        Img(badge, Color.Hex(0xFFD23F), ImageShape.Rounded, 4);
        Text(badge.transform, "label", "AD", new Vector2(0.5f, 0.5f), new Vector2(26, 16), Vector2.Zero, 11, Ink, TextAnchor.MiddleCenter, true);
    }

    // ------------------------------------------------------------ product drawings (in a 320×320 box)

    static void Drawing(Transform box, Product p)
    {
        // Sizes are in units of the 320 box, whatever scale the caller has put on it. The braces
        // round each case are needed because the sections of a switch share one scope, and names
        // such as body and b are used in more than one.
        switch (p.Drawing)
        {
            case 0: // a can with a label band and bubbles
            {
                var shadow = El(box, "shadow", new Vector2(0.5f, 1), new Vector2(170, 22), new Vector2(0, -6));
                Img(shadow, Ink.WithAlpha(0.25f), ImageShape.Circle, 11);
                var body = El(box, "can", new Vector2(0.5f, 0.5f), new Vector2(150, 270), Vector2.Zero, new Vector2(0.5f, 0.5f));
                var b = Img(body, p.Accent, ImageShape.Rounded, 26);
                b.gradientBottom = p.Top;
                // Placed 6 above the can's top edge, so the lid stands out over the body.
                var lid = El(body.transform, "lid", new Vector2(0.5f, 0), new Vector2(124, 16), new Vector2(0, -6));
                Img(lid, Color.Hex(0xC9CED6), ImageShape.Rounded, 8);
                var band = El(body.transform, "band", new Vector2(0.5f, 0.5f), new Vector2(150, 86), Vector2.Zero, new Vector2(0.5f, 0.5f));
                Img(band, White, ImageShape.Rectangle, 0);
                // The word is part of the drawing and does not come from the product, so another
                // product using this case would still show FIZZ.
                Text(band.transform, "brand", "FIZZ", new Vector2(0.5f, 0.5f), new Vector2(140, 60), Vector2.Zero, 40, p.Bottom, TextAnchor.MiddleCenter, true);
                // The bubbles stay clear of the can, which spans 85 to 235 of the box's width:
                // their centres fall at about 262, 288 and 51.
                Disc(box, new Vector2(0.82f, 0.3f), 26, White.WithAlpha(0.7f));
                Disc(box, new Vector2(0.9f, 0.18f), 16, White.WithAlpha(0.6f));
                Disc(box, new Vector2(0.16f, 0.4f), 20, White.WithAlpha(0.6f));
                break;
            }
            case 1: // a helmet with a visor and a racing stripe
            {
                var shell = El(box, "shell", new Vector2(0.5f, 0.5f), new Vector2(270, 250), new Vector2(0, -10), new Vector2(0.5f, 0.5f));
                var s = Img(shell, p.Accent, ImageShape.Circle, 125);
                s.gradientBottom = p.Top;
                var stripe = El(shell.transform, "stripe", new Vector2(0.5f, 0), new Vector2(40, 100), new Vector2(0, 16));
                Img(stripe, White, ImageShape.Rounded, 12);
                // Shifted 20 to the right of the shell's middle, so the visor ends 5 short of the
                // right edge but 45 from the left, and the helmet faces right.
                var visor = El(shell.transform, "visor", new Vector2(0.5f, 0.55f), new Vector2(220, 80), new Vector2(20, 0), new Vector2(0.5f, 0.5f));
                var v = Img(visor, Ink, ImageShape.Rounded, 36);
                v.gradientBottom = p.Bottom;
                v.outlineColor = White.WithAlpha(0.7f);
                v.outlineWidth = 3;
                var glint = El(visor.transform, "glint", new Vector2(0.3f, 0.3f), new Vector2(60, 12), Vector2.Zero, new Vector2(0.5f, 0.5f));
                Img(glint, White.WithAlpha(0.55f), ImageShape.Rounded, 6);
                // Hangs from the box, not the shell, so moving the shell does not carry it along.
                var chin = El(box, "chin", new Vector2(0.5f, 1), new Vector2(170, 40), new Vector2(10, -38));
                Img(chin, p.Bottom, ImageShape.Rounded, 18);
                break;
            }
            case 2: // a chunky tyre with tread blocks, rim and hub
            {
                var tyre = El(box, "tyre", new Vector2(0.5f, 0.5f), new Vector2(290, 290), Vector2.Zero, new Vector2(0.5f, 0.5f));
                Img(tyre, Ink, ImageShape.Circle, 145);
                // Sixteen blocks stand 22.5 degrees apart, starting at the right. Each centre is
                // 0.47 × 290, about 136, from the middle, so a block 30 wide reaches about 151,
                // past the tyre's radius of 145, and gives the knobbly outline.
                for (int i = 0; i < 16; i++)
                {
                    float a = i / 16f * MathF.Tau;
                    var pos = new Vector2(0.5f + 0.47f * MathF.Cos(a), 0.5f + 0.47f * MathF.Sin(a));
                    var block = El(tyre.transform, "tread", pos, new Vector2(30, 30), Vector2.Zero, new Vector2(0.5f, 0.5f));
                    Img(block, Color.Hex(0x2A2F38), ImageShape.Rounded, 8);
                }
                // The rim is a child of the tyre and the hub a child of the rim, so the three stay
                // concentric when the tyre moves.
                var rim = El(tyre.transform, "rim", new Vector2(0.5f, 0.5f), new Vector2(160, 160), Vector2.Zero, new Vector2(0.5f, 0.5f));
                var r = Img(rim, Color.Hex(0xD5DAE1), ImageShape.Circle, 80);
                r.gradientBottom = Color.Hex(0x8A929E);
                var hub = El(rim.transform, "hub", new Vector2(0.5f, 0.5f), new Vector2(60, 60), Vector2.Zero, new Vector2(0.5f, 0.5f));
                Img(hub, p.Accent, ImageShape.Circle, 30);
                break;
            }
            // Reached by drawing number 3 and by a number without a case of its own.
            default: // an electric motorbike in profile
            {
                // The wheels are centred at 64 and 256 across the box with a radius of 60, so they
                // run from 4 to 316 and just fit. They reach up to about 170, where the body,
                // which ends at 205, overlaps them.
                Wheel(box, new Vector2(0.2f, 0.72f));
                Wheel(box, new Vector2(0.8f, 0.72f));
                var body = El(box, "body", new Vector2(0.5f, 0.5f), new Vector2(210, 90), new Vector2(0, 0), new Vector2(0.5f, 0.5f));
                var b = Img(body, p.Accent, ImageShape.Rounded, 40);
                b.gradientBottom = p.Top;
                var seat = El(box, "seat", new Vector2(0.36f, 0.36f), new Vector2(110, 26), Vector2.Zero, new Vector2(0.5f, 0.5f));
                Img(seat, Ink, ImageShape.Rounded, 13);
                var bar = El(box, "bars", new Vector2(0.74f, 0.3f), new Vector2(16, 70), Vector2.Zero, new Vector2(0.5f, 0.5f));
                Img(bar, Color.Hex(0xC9CED6), ImageShape.Rounded, 8);
                var lamp = El(box, "lamp", new Vector2(0.84f, 0.44f), new Vector2(34, 34), Vector2.Zero, new Vector2(0.5f, 0.5f));
                Img(lamp, Color.Hex(0xFFF3A0), ImageShape.Circle, 17);
                var bolt = El(body.transform, "bolt", new Vector2(0.5f, 0.5f), new Vector2(44, 44), Vector2.Zero, new Vector2(0.5f, 0.5f));
                var bi = Img(bolt, Color.clear, ImageShape.Rectangle, 0);
                // The badge on the body is the star icon, whatever the element's name says.
                bi.icon = UiIcon.Star;
                bi.iconColor = White;
                break;
            }
        }
    }

    /// <summary>
    /// Centres a tyre and its rim on a point given as a fraction of the box.
    /// </summary>
    static void Wheel(Transform box, Vector2 at)
    {
        var w = El(box, "wheel", at, new Vector2(120, 120), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Img(w, Ink, ImageShape.Circle, 60);
        var rim = El(w.transform, "rim", new Vector2(0.5f, 0.5f), new Vector2(64, 64), Vector2.Zero, new Vector2(0.5f, 0.5f));
        Img(rim, Color.Hex(0xB7BEC8), ImageShape.Circle, 32);
    }

    // ------------------------------------------------------------ helpers

    static GameObject El(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        // With no pivot given, the choice is left to At. The callers' numbers fit an element hung
        // by the same point as its anchor, so one in a right-hand corner takes a negative x
        // offset; pass a pivot to centre an element on its anchor instead.
        go.AddComponent<RectTransform>().At(anchor, size, offset, pivot);
        return go;
    }

    /// <summary>
    /// For an element that fills its parent and follows its size, such as the advert's background
    /// or the progress fill.
    /// </summary>
    static GameObject Stretch(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    static UiImage Img(GameObject go, Color c, ImageShape shape, float radius)
    {
        var img = go.AddComponent<UiImage>();
        img.color = c;
        img.shape = shape;
        img.cornerRadius = radius;
        // Shapes are decoration by default. A caller that wants presses turns this back on after
        // the call, as the close button does.
        img.raycastTarget = false;
        return img;
    }

    static void Disc(Transform parent, Vector2 at, float size, Color c)
    {
        var d = El(parent, "disc", at, new Vector2(size, size), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Half the size as radius makes the square element a true circle.
        Img(d, c, ImageShape.Circle, size / 2);
    }

    static UiText Text(Transform parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize, Color c,
        TextAnchor align, bool bold = false)
    {
        var go = El(parent, name, anchor, size, offset);
        var t = go.AddComponent<UiText>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = c;
        t.alignment = align;
        t.bold = bold;
        // Only large lettering gets a shadow: the full advert's 58 product name and the can's 40
        // do, the 28 tagline does not. Changing a font size across 40 therefore changes the look
        // as well.
        t.shadow = fontSize >= 40;
        return t;
    }
}
