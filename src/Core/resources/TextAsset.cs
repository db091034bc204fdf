namespace Plunge.Core;

/// <summary>A text asset of the resource store.</summary>
public sealed class TextAsset(string text)
{
    public string Text { get; } = text;

    public override string ToString() => Text;
}
