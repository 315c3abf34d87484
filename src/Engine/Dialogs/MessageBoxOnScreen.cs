using System.Text;

namespace Kagemi.Engine;

/// <summary>What the message box on screen says: its title, its message and its button labels, the positive one first.</summary>
public sealed record MessageBoxOnScreen(string Title, string Message, IReadOnlyList<string> Buttons)
{
    // Two readings are the same when they say the same, whatever list holds the labels.
    public bool Equals(MessageBoxOnScreen? other) =>
        other is not null && Title == other.Title && Message == other.Message && Buttons.SequenceEqual(other.Buttons);

    public override int GetHashCode() => HashCode.Combine(Title, Message, Buttons.Count);

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append($"Title = {Title}, Message = {Message}, Buttons = [{string.Join(", ", Buttons)}]");
        return true;
    }
}
