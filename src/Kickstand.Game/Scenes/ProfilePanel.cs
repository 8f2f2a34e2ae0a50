/*
 * Builds the profile UI in code, in one pass: a grid of portrait buttons and a stats text on the
 * card, then a badge with a name label on the main menu panel. A click on a portrait goes to the
 * profilemanager, which is created last and returned to the caller. That manager and the
 * ProfileBadge component both hold the same badge image, so a change to how either one uses it
 * affects the other.
 */
using Kickstand.Game.Menus;
using Kickstand.Game.UiEffects;
using Kickstand.Game.UiKit;

namespace Kickstand.Game.Scenes;

/// <summary>The main menu's profile: the portrait badge above the menu and the panel to pick a portrait and read the progress.</summary>
static class ProfilePanel
{
    static readonly Vector2 Top = new(0.5f, 0f), TopLeft = Vector2.Zero;

    /// <summary>Fills the profile panel's card and puts the badge (the profile button) over the main menu panel.</summary>
    public static profilemanager Build(GameObject panel, Transform card, GameObject mainPanel, main_UI ui, Action openProfile, AudioSource click)
    {
        card.gameObject.AddComponent<UI_SlideIn>(s => s.slideType = SlideType.FromLeft);
        UiFactory.Label(card, "heading", "Profile", Top, new Vector2(500, 56), new Vector2(0, 18), Theme.HeadingSize, bold: true);
        UiFactory.Label(card, "pick", "Pick your picture", TopLeft, new Vector2(560, 40), new Vector2(40, 86), Theme.BodySize, Theme.TextDim, TextAnchor.MiddleLeft);

        var portraits = AvatarPortraits.All;
        // Declared before the loop because the click handlers capture this variable, not its
        // value. It stays null until the end of the method, so no portrait button may be clicked
        // before then.
        profilemanager? manager = null;
        const float size = 106, gap = 12;
        for (int k = 0; k < portraits.Count; k++)
        {
            // Copied per pass because a for loop's k is shared by the lambdas and would end up as
            // portraits.Count in each. Numbers passed to changeimage start at 1, so portraits[0]
            // sends 1.
            int n = k + 1;
            // Five columns, with 30 extra units per row for the name below. For k = 7, column 2
            // and row 1 give x = 40 + 2 * 118 = 276 and y = 136 + 148 = 284.
            float x = 40 + (k % 5) * (size + gap), y = 136 + (k / 5) * (size + gap + 30);
            var b = UiFactory.Button(card, "changeimage " + n, "", TopLeft, new Vector2(size, size), new Vector2(x, y), () => manager!.changeimage(n),
                Theme.Neutral, clickSound: click);
            var img = b.GetComponent<UiImage>()!;
            img.shape = ImageShape.Circle; img.color = Color.clear; img.gradientBottom = null; img.picture = portraits[k];
            img.outlineColor = new Color(1f, 1f, 1f, 0.5f); img.outlineWidth = 3f;
            UiFactory.Label(card, "name " + n, portraits[k].name, TopLeft, new Vector2(size + 8, 28), new Vector2(x - 4, y + size + 2), 20f, Theme.TextDim);
        }

        var body = UiFactory.Label(card, "stats", "", TopLeft, new Vector2(400, 300), new Vector2(660, 130), Theme.BodySize, align: TextAnchor.UpperLeft);
        body.bestFit = false;
        panel.AddComponent<ProfileStats>(p => p.body = body);
        UiFactory.Button(card, "profileoff", "Close", new Vector2(0.5f, 1f), new Vector2(220, 64), new Vector2(0, -26), ui.profileoff, Theme.Neutral, UiIcon.Close);

        // The badge: above the main menu panel, so it shows and hides with it.
        var badge = UiFactory.Button(mainPanel.transform, "profileimage", "", TopLeft, new Vector2(92, 92), new Vector2(0, -104), openProfile,
            Theme.Neutral, clickSound: click);
        var face = badge.GetComponent<UiImage>()!;
        // Needs at least one portrait in the list.
        face.shape = ImageShape.Circle; face.color = Color.clear; face.gradientBottom = null; face.picture = portraits[0];
        face.outlineColor = Theme.Gold; face.outlineWidth = 4f;
        var name = UiFactory.Label(mainPanel.transform, "profilename", "", TopLeft, new Vector2(260, 44), new Vector2(108, -96), 30f, Theme.Text,
            TextAnchor.MiddleLeft, bold: true);
        name.shadow = true;
        UiFactory.Label(mainPanel.transform, "profilehint", "Tap to change your picture", TopLeft, new Vector2(280, 30), new Vector2(108, -54), 20f,
            Theme.Text, TextAnchor.MiddleLeft).shadow = true;
        badge.gameObject.AddComponent<ProfileBadge>(p => { p.image = face; p.label = name; });

        manager = panel.AddComponent<profilemanager>(m =>
        {
            m.profileimage = face;
            // A separate list in the same order as the buttons, so button n matches entry n - 1.
            m.player = new List<UiPicture>(portraits);
            m.profilepannel = panel;
            m.mainpannel = mainPanel;
        });
        return manager;
    }
}
