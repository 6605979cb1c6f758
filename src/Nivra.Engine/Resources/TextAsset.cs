namespace Nivra.Engine.Resources;

/// <summary>A text resource (a language table, a seed file) loaded by path.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }

    public string Text { get; }

    public override string ToString() => Name;
}
