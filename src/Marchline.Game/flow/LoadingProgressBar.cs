using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The loading screen's bar: the fill grows to <see cref="LoadingScene.ProgressWidth"/> times the progress, and
/// the caption above it shows the progress in whole percent. Full once the progress is done.
/// </summary>
public sealed class LoadingProgressBar : Component
{
    private static readonly string[] Percents = MakePercents();

    /// <summary>The loading clock it shows.</summary>
    public LoadingScene loading = null!;

    /// <summary>The fill, anchored at the bar's left edge.</summary>
    public RectTransform fill = null!;

    /// <summary>The caption with the percentage, if the screen has one.</summary>
    public Label? percent;

    /// <summary>The fill is never thinner than this, so its rounded ends keep their shape at 0 %.</summary>
    public float minFillWidth;

    protected override void Awake()
    {
        if (loading is null || fill is null)
        {
            throw new InvalidOperationException($"the loading bar on \"{Name}\" was built without its clock or fill");
        }
        Show();
    }

    protected override void LateUpdate() => Show();

    private void Show()
    {
        float progress = loading.IsLoadingDone ? 1f : MathUtil.Clamp01(loading.LoadingPercent);
        var size = fill.SizeDelta;
        float width = Math.Max(minFillWidth, loading.ProgressWidth * progress);
        if (size.X != width)
        {
            fill.SizeDelta = size with { X = width };
        }
        if (percent is not null)
        {
            string text = Percents[(int)(progress * 100f)];
            if (!ReferenceEquals(percent.Text, text))
            {
                percent.Text = text;
            }
        }
    }

    private static string[] MakePercents()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
        return texts;
    }
}
