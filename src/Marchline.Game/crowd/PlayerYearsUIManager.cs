using System.Globalization;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>The label above the crowd that shows its age in whole years.</summary>
public sealed class PlayerYearsUIManager : Component
{
    internal float _yearsCount;
    internal PlayerManager _manager = null!;
    internal WorldLabel _txtYears = null!;

    /// <summary>The label showing the years, read by tools that look at the screen.</summary>
    public WorldLabel YearsLabel => _txtYears;

    // the text is made only when the shown number changes
    private bool _hasText;

    /// <summary>The shown number; setting it rounds halves to even and writes the label.</summary>
    internal float Years
    {
        get => _yearsCount;
        set
        {
            float r = MathF.Round(value, MidpointRounding.ToEven);
            if (_hasText && r.Equals(_yearsCount))
            {
                return;
            }
            _yearsCount = r;
            // whole years: the shared texts of small numbers spare a string per gate
            _txtYears.Text = MathF.Abs(r) <= 10000f ? NumberText.Get((int)r) : r.ToString(CultureInfo.InvariantCulture);
            _hasText = true;
        }
    }

    /// <summary>Shows the label with the crowd's current years.</summary>
    public void Init()
    {
        _txtYears.Node.SetActive(true);
        Years = _manager.statsManager.currentYear;
    }

    public void UpdateYears(float value) => Years = value;

    /// <summary>Hides the label until the next set-up.</summary>
    public void Hide() => _txtYears.Node.SetActive(false);

    /// <summary>The label's text as it stands.</summary>
    public string Text => _txtYears.Text;

    public bool IsShown => _txtYears.Node.ActiveInHierarchy;
}
