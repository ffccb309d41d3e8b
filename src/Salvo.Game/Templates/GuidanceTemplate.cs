using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The tutorial overlay: a hand that drags across the field and lets go, two lines of words, a small third that says
/// the keys do it too, and an OK button.
/// </summary>
internal static class GuidanceTemplate
{
    public static void Build(Transform root)
    {
        var panel = Ui.Element("GuidancePanel", root);
        Ui.Rect(panel).Stretch();
        var shade = panel.AddComponent<Image>();
        shade.Color = new Color(0.03f, 0.05f, 0.12f, 0.45f);

        var title = Ui.Label("txtTitle", panel.Transform, "DRAG TO AIM", 84, Color.White);
        Ui.Rect(title).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -360), new Vector2(1000, 110));
        title.GetComponent<Text>()!.Outline = 5;
        var sub = Ui.Label("txtSub", panel.Transform, "let go to fire", 56, Palette.Gold);
        Ui.Rect(sub).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(1000, 80));
        sub.GetComponent<Text>()!.Outline = 4;
        var keys = Ui.Label("txtKeys", panel.Transform, "or \u2190 \u2192 and Space", 44, Color.White.WithAlpha(0.85f));
        Ui.Rect(keys).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(1000, 64));
        keys.GetComponent<Text>()!.Outline = 3;

        var track = Ui.Element("Track", panel.Transform);
        Ui.Rect(track).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(560, 14));
        var trackImage = Ui.SlicedImage(track, Sprites.ProgressFill, Color.White.WithAlpha(0.35f));
        trackImage.RaycastTarget = false;

        var hand = Ui.Element("ImgGuidanceAni", panel.Transform);
        Ui.Rect(hand).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(200, 200), new Vector2(0.3f, 0.1f));
        var handImage = hand.AddComponent<Image>();
        handImage.Sprite = Icons.Hand;
        handImage.PreserveAspect = true;
        handImage.RaycastTarget = false;
        hand.AddComponent<Animator>();
        hand.AddComponent<GuidanceHand>();

        var ok = Ui.WideButton("Btn_OK", panel.Transform, "GOT IT", ButtonColor.Green, Icons.Check);
        Ui.Rect(ok).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 420), new Vector2(520, 150));
        panel.AddComponent<GuidancePanel>();
        panel.SetActive(false);
    }
}
