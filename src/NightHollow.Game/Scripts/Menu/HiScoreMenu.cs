using System.Globalization;
using System.Text.RegularExpressions;
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;

namespace NightHollow.Game;

/// <summary>
/// The name entry for a new high score: the field keeps the keyboard for the whole scene, takes
/// letters only, and the name goes into the table in lower case.
/// </summary>
public sealed partial class HiScoreMenu : Component
{
    public UiInputField? inputField;
    public UiText? playerScoreText;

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

    /// <summary>Enters the name (once), then on to the game-over screen after a game over, else to the worlds menu.</summary>
    public void advance()
    {
        if (inputField is null || !inputField.Enabled)
        {
            return;
        }
        inputField.Enabled = false;
        string name = inputField.Text.ToLowerInvariant();
        var gm = GameManager.Instance;
        HiScoreManager.Instance.setHiScore(name, gm.muncherData.score);
        gm.transitionToScene(gm.gameOver ? Tags.GameOverScene : Tags.MenuScene);
    }
}
