using Salvobox.Engine.Ui;

namespace Salvobox.Desktop.Rendering;

/// <summary>
/// A short swell of a 3D label each time its text changes: a block's number pops when a hit takes one off.
/// It watches the labels it is shown; a label seen for the first time does not pop.
/// </summary>
internal sealed class LabelPops
{
    private const float Seconds = 0.16f;
    private const float Swell = 0.4f;

    private readonly Dictionary<Text3D, State> states = new();

    public void Clear() => states.Clear();

    /// <summary>Lets the pops run on by one frame.</summary>
    public void Advance(float realDelta)
    {
        foreach (var state in states.Values)
        {
            state.Left = MathF.Max(0f, state.Left - realDelta);
        }
    }

    /// <summary>Notes the label's text; a change starts its pop.</summary>
    public void See(Text3D label)
    {
        if (!states.TryGetValue(label, out var state))
        {
            states.Add(label, new State { Text = label.Text });
        }
        else if (!string.Equals(state.Text, label.Text, StringComparison.Ordinal))
        {
            state.Text = label.Text;
            state.Left = Seconds;
        }
    }

    /// <summary>How much larger than its size the label is drawn now: 1 when it is not popping.</summary>
    public float Scale(Text3D label)
    {
        if (!states.TryGetValue(label, out var state) || state.Left <= 0f)
        {
            return 1f;
        }

        return 1f + Swell * MathF.Sin(MathF.PI * (1f - state.Left / Seconds));
    }

    /// <summary>Kept per label and changed in place, so a running game makes no garbage here.</summary>
    private sealed class State
    {
        public string Text = "";
        public float Left;
    }
}
