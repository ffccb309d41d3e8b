using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The token icon: a UI image shown only if the statistics object reports a token, 2 s after its first frame.</summary>
public class StatisticsIcon : Behaviour
{
    private static readonly WaitForSeconds Delay = new(2f);

    private Image? Icon;

    /// <summary>Builds the icon's object under <paramref name="parent"/> (a HUD rectangle): a gold medal near the top right.</summary>
    public static GameObject Create(Transform parent)
    {
        var go = new GameObject("Img_Token", ui: true);
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.Place(new Vector2(1f, 0f), new Vector2(-24f, 150f), new Vector2(64f, 64f));
        var image = go.AddComponent<Image>();
        image.Sprite = Art.Icons.Token;
        image.Color = Art.Palette.Gold;
        image.PreserveAspect = true;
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
