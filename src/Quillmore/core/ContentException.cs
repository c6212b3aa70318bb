namespace Quillmore.Core;

/// <summary>
/// Bad content: one line naming the file, the level ("level 2", or "-" when the fault is not inside
/// a level) and the field (a JSON path such as <c>interactables[1].type</c>).
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string level, string field, string detail, Exception? inner = null)
        : base($"{file}: {level}: field {field}: {OneLine(detail)}", inner)
    {
        File = file;
        Level = level;
        Field = field;
        Detail = OneLine(detail);
    }

    public string File { get; }
    public string Level { get; }
    public string Field { get; }
    public string Detail { get; }

    static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
