/// <summary>A log line made of an object's name and a fixed text, built again only when the name changes.</summary>
internal sealed class NamedLine(string text)
{
    private string? name;
    private string line = string.Empty;

    public string For(string objectName)
    {
        if (!ReferenceEquals(name, objectName))
        {
            name = objectName;
            line = objectName + text;
        }

        return line;
    }
}
