using System.Globalization;
using Engine;
using Engine.Reporting;
using Engine.UI;

namespace App.Scenes;

/// <summary>
/// Counts clicks on the window test's button, prints "TestButton clicked" for each (a test watching stdout sees
/// it), shows the count on screen and reports it as the section "windowTest": {"clicks": N}.
/// </summary>
public sealed class WindowTestController : Behaviour, IReportContributor
{
    public const string ClickedLine = "TestButton clicked";

    private Button? button;
    private Label? countLabel;
    private TextWriter? output;

    public int Clicks { get; private set; }

    public void Attach(Button testButton, Label clickCountLabel, TextWriter stdout)
    {
        button = testButton;
        countLabel = clickCountLabel;
        output = stdout;
        button.Clicked += OnTestButtonClicked;
    }

    public void AddToReport(Report report) => report.Section("windowTest")["clicks"] = Clicks;

    protected override void OnDestroy()
    {
        if (button is not null)
        {
            button.Clicked -= OnTestButtonClicked;
        }
    }

    private void OnTestButtonClicked()
    {
        Clicks++;
        if (countLabel.Exists())
        {
            countLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Clicks: {Clicks}");
        }

        output?.WriteLine(ClickedLine);
        output?.Flush();
    }
}
