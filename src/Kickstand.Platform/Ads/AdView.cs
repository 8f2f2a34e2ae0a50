using System.Numerics;
using Kickstand.Engine.Core;
using Kickstand.Engine.Ui;

namespace Kickstand.Platform.Ads;

/// <summary>
/// A banner slot: a standard strip or a medium rectangle at a screen position, shown or hidden.
/// While shown it is drawn as a small advert on its own canvas just below the full-screen adverts.
/// </summary>
public sealed class AdView
{
    /// <summary>Sizes on the 1280×720 reference canvas.</summary>
    public static readonly Vector2 BannerSize = new(468, 60), MediumRectangleSize = new(300, 250);

    public AdSize Size { get; }
    public AdPosition Position { get; private set; } = AdPosition.BottomCenter;
    public bool IsShown { get; private set; }
    internal MediationManager Manager { get; }
    GameObject? root;
    RectTransform? frame;

    internal AdView(AdSize size, MediationManager manager)
    {
        Size = size;
        Manager = manager;
        if (size == AdSize.MediumRectangle) Position = AdPosition.TopLeft;
    }

    public void SetPosition(AdPosition position)
    {
        Position = position;
        if (frame != null) Place(frame, position, Size);
    }

    public void Show()
    {
        if (Manager.retired) return;
        IsShown = true;
        if (root == null || !root.IsAlive) Build();
        root!.SetActive(true);
    }

    public void Hide()
    {
        IsShown = false;
        if (root != null && root.IsAlive) root.SetActive(false);
    }

    internal void Discard()
    {
        if (root != null && root.IsAlive) GameObject.Destroy(root);
        root = null;
        frame = null;
    }

    /// <summary>The view's rectangle on the reference canvas (what is drawn while shown).</summary>
    public bool TryGetRect(out RectF rect)
    {
        rect = default;
        return frame != null && root != null && root.IsAlive && frame.TryGetCanvasRect(out rect);
    }

    void Build()
    {
        root = new GameObject(Size == AdSize.Banner ? "BannerAd" : "MrecAd");
        root.AddComponent<Canvas>().sortingOrder = AdNetwork.BannerSortingOrder;
        GameObject.DontDestroyOnLoad(root);
        var f = new GameObject("frame", root.transform);
        frame = f.AddComponent<RectTransform>();
        Place(frame, Position, Size);
        AdArt.Banner(f.transform, AdNetwork.NextCreative(), Size == AdSize.MediumRectangle);
    }

    static void Place(RectTransform rt, AdPosition p, AdSize size)
    {
        var anchor = p switch
        {
            AdPosition.TopLeft => new Vector2(0, 0), AdPosition.TopCenter => new Vector2(0.5f, 0), AdPosition.TopRight => new Vector2(1, 0),
            AdPosition.CenterLeft => new Vector2(0, 0.5f), AdPosition.Centered => new Vector2(0.5f, 0.5f), AdPosition.CenterRight => new Vector2(1, 0.5f),
            AdPosition.BottomLeft => new Vector2(0, 1), AdPosition.BottomCenter => new Vector2(0.5f, 1), _ => new Vector2(1, 1),
        };
        rt.At(anchor, size == AdSize.Banner ? BannerSize : MediumRectangleSize, Vector2.Zero);
    }
}
