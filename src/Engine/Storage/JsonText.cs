using System.Text.Json;

namespace SixFields.Engine.Storage;

/// <summary>Checks a stored JSON file before it is read: every name and text must decode.</summary>
public static class JsonText
{
    /// <summary>
    /// Null when the bytes are JSON whose names and texts are all valid UTF-8 with no lone surrogate escapes;
    /// otherwise what is wrong. The readers decode lazily and would throw at the first bad text, so a file is
    /// checked whole, once, and a bad one is damaged like any other.
    /// </summary>
    public static string? Problem(ReadOnlySpan<byte> bytes, int maxDepth)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = maxDepth });
        try
        {
            while (reader.Read())
                if (reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.String) reader.GetString();
            return null;
        }
        catch (JsonException e) { return "not valid JSON (" + e.Message + ")"; }
        catch (InvalidOperationException e) { return "a name or text that is not valid UTF-8 (" + e.Message + ")"; }
    }
}
