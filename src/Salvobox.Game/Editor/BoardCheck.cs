using System.Text;
using Salvobox.Game.Autoplay;

namespace Salvobox.Game.Editor;

/// <summary>What is known of the board on screen: its faults, and each automatic player's games so far.</summary>
public sealed class BoardCheck
{
    private readonly List<string> faults;

    public BoardCheck(int number, List<string> faults)
    {
        Number = number;
        this.faults = faults;
        Strong = new PlayerTally(AutoPlayerKind.Strong, LiveCheck.Planned(AutoPlayerKind.Strong));
        Simple = new PlayerTally(AutoPlayerKind.Simple, LiveCheck.Planned(AutoPlayerKind.Simple));
        Casual = new PlayerTally(AutoPlayerKind.Casual, LiveCheck.Planned(AutoPlayerKind.Casual));
    }

    /// <summary>The live check these results belong to.</summary>
    public int Number { get; }

    public PlayerTally Strong { get; }

    public PlayerTally Simple { get; }

    public PlayerTally Casual { get; }

    /// <summary>True once every player has played all its games.</summary>
    public bool Complete => Strong.Games == Strong.Planned && Simple.Games == Simple.Planned && Casual.Games == Casual.Planned;

    /// <summary>True once each player has at least one game in.</summary>
    public bool EachHasPlayed => Strong.Games > 0 && Simple.Games > 0 && Casual.Games > 0;

    public PlayerTally Of(AutoPlayerKind player) => player switch
    {
        AutoPlayerKind.Strong => Strong,
        AutoPlayerKind.Simple => Simple,
        _ => Casual,
    };

    /// <summary>Counts a finished game of this check.</summary>
    public void Add(CheckedGameResult result) => Of(result.Player).Add(result.Record);

    /// <summary>The three players' lines.</summary>
    public string ResultLines => Strong.Line + "\n" + Simple.Line + "\n" + Casual.Line;

    /// <summary>The board's faults in one line: those of its cells, and a win by a first volley once a game shows it.</summary>
    public string FaultLine
    {
        get
        {
            var text = new StringBuilder();
            foreach (var fault in faults)
            {
                text.Append(text.Length == 0 ? "" : "; ").Append(fault);
            }

            int firstVolley = Strong.FirstVolleyWins + Simple.FirstVolleyWins + Casual.FirstVolleyWins;
            if (firstVolley > 0)
            {
                text.Append(text.Length == 0 ? "" : "; ").Append("won by its first volley in ").Append(firstVolley).Append(firstVolley == 1 ? " game" : " games");
            }

            return text.Length == 0 ? "No faults found." : text.ToString();
        }
    }
}
