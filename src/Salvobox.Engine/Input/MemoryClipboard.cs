namespace Salvobox.Engine.Input;

/// <summary>A clipboard of the run's own, for games without a window.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;

    public string? GetText() => text;

    public void SetText(string text) => this.text = text;
}
