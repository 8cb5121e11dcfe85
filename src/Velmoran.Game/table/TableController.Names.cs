using Velmoran.Engine;

namespace Velmoran.Game;

// The players' names at the start of a game.
public abstract partial class TableController
{
    /// <summary>The key of the settings store under which the main menu keeps the player's name.</summary>
    public const string PlayerNameKey = "name";

    /// <summary>The name field's placeholder; a table that takes seat 0's name from the field makes a numbered guest of it.</summary>
    public const string NameFieldPlaceholder = "Click Me!";

    /// <summary>Such a guest's number runs from 1 to this.</summary>
    public const int LastFieldGuestNumber = 99999;

    /// <summary>The opponent-name file; null when the game has none.</summary>
    public TextAsset? playerNames;

    private OpponentNames? _opponentNames;

    /// <summary>Draws the three opponents' names from three separate parts of the names file, once per game.</summary>
    public void assignRandomNames()
    {
        if (addednames)
        {
            return;
        }

        var names = OpponentNamesList();
        for (var opponent = 0; opponent < 3 && opponent < opNameDisplay.Length; opponent++)
        {
            var (start, end) = names.RangeOf(opponent);
            opNameDisplay[opponent].text = names[Random.Range(start, end)];
        }

        addednames = true;
    }

    /// <summary>Takes the human's stored name and the opponents' shown names, then deals.</summary>
    public void finishEnterNames()
    {
        playerName = new string[4];
        if (inputField.Length > 0)
        {
            inputField[0].GameObject.SetActive(false);
        }

        playerName[0] = Kind.WaitsForEnterNames ? TypedName() : Platform.Settings.GetString(PlayerNameKey, "");
        for (var seat = 1; seat < 4; seat++)
        {
            var label = opNameDisplay[seat - 1];
            playerName[seat] = label.text;
            NamePlate(label).SetActive(true);
        }

        changeStateTO(DEALINGFIRSTHAND);
    }

    /// <summary>What the human typed into the name field, or the field's placeholder when nothing was typed.</summary>
    private string TypedName()
    {
        if (inputField.Length == 0)
        {
            return "";
        }

        var field = inputField[0];
        return field.text.Length > 0 ? field.text : field.Placeholder;
    }

    /// <summary>
    /// The names file as parsed once per run, whichever table asks first; a file that cannot be used as
    /// it is gets one log line in the run, not one per game.
    /// </summary>
    private OpponentNames OpponentNamesList()
    {
        if (_opponentNames is null)
        {
            _opponentNames = OpponentNames.Of(playerNames);
            if (_opponentNames.TakeProblem() is { } problem)
            {
                log(problem);
            }
        }

        return _opponentNames;
    }
}
