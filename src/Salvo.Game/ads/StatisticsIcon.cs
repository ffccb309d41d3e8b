using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The token icon: a UI image shown only if the statistics object reports a token, 2 s after its first frame.</summary>
public class StatisticsIcon : Behaviour
{
    private static readonly WaitForSeconds Delay = new(2f);

    private Image? Icon;

    /// <summary>Builds the icon's object under <paramref name="parent"/> (a HUD rectangle): a round gold badge near the top right.</summary>
    public static GameObject Create(Transform parent)
    {
        var go = new GameObject("Img_Token", ui: true);
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.Place(new Vector2(1f, 0f), new Vector2(-24f, 150f), new Vector2(64f, 64f));
        var image = go.AddComponent<Image>();
        image.Color = Color.FromHex(0xF2B233);
        image.CornerRadius = 32f;

        var label = new GameObject("txtToken", ui: true);
        label.Transform.SetParent(go.Transform, false);
        ((RectTransform)label.Transform).Stretch();
        var text = label.AddComponent<Text>();
        text.Value = "T";
        text.FontSize = 40f;
        text.Color = Color.White;

        go.AddComponent<StatisticsIcon>();
        return go;
    }

    protected override void Start()
    {
        Icon = GetComponent<Image>();
        if (Icon is not null)
        {
            Icon.RaycastTarget = false;
            Icon.Enabled = false;
        }
        StartRoutine(ShowIfToken());
    }

    private IEnumerator ShowIfToken()
    {
        yield return Delay;
        var hasToken = KavoAdsManager.Instance!.TessmarqSdk.Call<bool>("getHasToken");
        if (Icon is not null)
        {
            Icon.Enabled = hasToken;
        }
    }
}
