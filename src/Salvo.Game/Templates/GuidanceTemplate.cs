using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The tutorial overlay: a hand that drags across the field and lets go, two lines of words, a small third that says
/// the keys do it too, and an OK button. Its shade takes no pointer: a press on the field goes through to the field,
/// which puts the overlay away and aims (see <see cref="RotateGun"/>). Its parts stand at heights of the field
/// (<see cref="GuidanceLayout"/>): the words and the hand between the lose line and the first level's obstacles, the
/// button under those, clear of every obstacle the first shot aims at.
/// </summary>
internal static class GuidanceTemplate
{
    // Field heights (world y) of the parts' pivots. The first level's obstacles lie between y -4.05 and -0.45.
    private const float TitleY = 5.9f;
    private const float SubY = 4.75f;
    private const float KeysY = 3.95f;

    /// <summary>The hand's track, where its finger presses; the hand hangs under it, clear of the obstacles' tops.</summary>
    private const float TrackY = 2.7f;

    /// <summary>The OK button's centre: under the first levels' obstacles, above the exit.</summary>
    private const float OkY = -7.2f;

    public static void Build(Transform root)
    {
        var panel = Ui.Element("GuidancePanel", root);
        Ui.Rect(panel).Stretch();
        var shade = panel.AddComponent<Image>();
        shade.Color = new Color(0.03f, 0.05f, 0.12f, 0.45f);
        shade.RaycastTarget = false;
        var layout = panel.AddComponent<GuidanceLayout>();

        var title = Ui.Label("txtTitle", panel.Transform, "DRAG TO AIM", 84, Color.White);
        Ui.Rect(title).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 110));
        title.GetComponent<Text>()!.Outline = 5;
        layout.Add(Ui.Rect(title), TitleY);
        var sub = Ui.Label("txtSub", panel.Transform, "let go to fire", 56, Palette.Gold);
        Ui.Rect(sub).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 80));
        sub.GetComponent<Text>()!.Outline = 4;
        layout.Add(Ui.Rect(sub), SubY);
        var keys = Ui.Label("txtKeys", panel.Transform, "or \u2190 \u2192 and Space", 44, Color.White.WithAlpha(0.85f));
        Ui.Rect(keys).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 64));
        keys.GetComponent<Text>()!.Outline = 3;
        layout.Add(Ui.Rect(keys), KeysY);

        var track = Ui.Element("Track", panel.Transform);
        Ui.Rect(track).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 14));
        var trackImage = Ui.SlicedImage(track, Sprites.ProgressFill, Color.White.WithAlpha(0.35f));
        trackImage.RaycastTarget = false;
        layout.Add(Ui.Rect(track), TrackY);

        var hand = Ui.Element("ImgGuidanceAni", panel.Transform);
        Ui.Rect(hand).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), new Vector2(0.3f, 0.1f));
        var handImage = hand.AddComponent<Image>();
        handImage.Sprite = Icons.Hand;
        handImage.PreserveAspect = true;
        handImage.RaycastTarget = false;
        hand.AddComponent<Animator>();
        layout.hand = hand.AddComponent<GuidanceHand>();
        layout.Add(Ui.Rect(hand), TrackY, handPart: true);

        var ok = Ui.WideButton("Btn_OK", panel.Transform, "GOT IT", ButtonColor.Green, Icons.Check);
        Ui.Rect(ok).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 150));
        layout.Add(Ui.Rect(ok), OkY);
        panel.AddComponent<GuidancePanel>();
        panel.SetActive(false);
    }
}
