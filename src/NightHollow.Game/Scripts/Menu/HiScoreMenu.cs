using System.Globalization;
using System.Text.RegularExpressions;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;
using NightHollow.Game.Scenes.WorldsMenus;

namespace NightHollow.Game;

/// <summary>
/// The name entry for a new high score: the field keeps the keyboard for the whole scene, takes
/// letters only, and the name goes into the table in lower case. Once entered, the table shows
/// with the new row marked until the player goes on.
/// </summary>
public sealed partial class HiScoreMenu : Component
{
    public UiInputField? inputField;
    public UiText? playerScoreText;

    /// <summary>The name's panel, closed once the name is in.</summary>
    public MenuAnimator? namePanel;

    /// <summary>The table's panel, opened once the name is in; its first button goes on.</summary>
    public MenuAnimator? tablePanel;

    public TableRows? tableRows;

    /// <summary>The foot line, which changes from the typing hint to the way on.</summary>
    public Settings.LocalText? hint;

    private bool _goneOn;

    /// <summary>The row the name went into (0 to 2), or -1 before it is entered or when it did not enter.</summary>
    public int enteredRow { get; private set; } = -1;

    [GeneratedRegex("[^a-zA-Z]")]
    private static partial Regex NotALetter();

    protected override void OnStarted()
    {
        if (playerScoreText is not null)
        {
            playerScoreText.Text = GameManager.Instance.muncherData.score.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnFrame()
    {
        if (inputField is not null && inputField.Enabled && !inputField.IsFocused)
        {
            inputField.Focus();
        }
    }

    /// <summary>Drops every character that is not a letter a to z or A to Z; bound to the field's change of value.</summary>
    public void correctInputText()
    {
        if (inputField is not null && inputField.Enabled)
        {
            inputField.Text = NotALetter().Replace(inputField.Text, "");
        }
    }

    /// <summary>Enters the name (once) and shows the table it went into.</summary>
    public void advance()
    {
        if (inputField is null || !inputField.Enabled)
        {
            return;
        }
        inputField.Enabled = false;
        string name = inputField.Text.ToLowerInvariant();
        ulong score = GameManager.Instance.muncherData.score;
        var table = HiScoreManager.Instance;
        bool enters = table.isHiScore(score);
        table.setHiScore(name, score);
        // Older entries stay ahead on ties: the new one is the last of its kind.
        enteredRow = enters ? table.hiScores.FindLastIndex(e => e.name == name && e.score == score) : -1;
        if (tablePanel is null)
        {
            goOn();
            return;
        }
        tableRows?.Show(table.hiScores, enteredRow);
        if (namePanel is not null)
        {
            namePanel.open = false;
        }
        tablePanel.open = true;
        if (hint is not null)
        {
            hint.make = t => t.WithKeys("complete.hint");
            hint.refresh();
        }
    }

    /// <summary>From the table on (once): to the game-over screen after a game over, else to the worlds menu.</summary>
    public void goOn()
    {
        if (_goneOn || inputField is { Enabled: true })
        {
            return;
        }
        _goneOn = true;
        var gm = GameManager.Instance;
        gm.transitionToScene(gm.gameOver ? Tags.GameOverScene : Tags.MenuScene);
    }
}
