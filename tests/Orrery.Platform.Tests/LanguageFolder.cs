/*
 * Writes each given text to a .po file named by its code in the lang folder of a temporary content
 * root, which tests hand to the loader. Disposing it disposes the temporary root.
 */
namespace Orrery.Platform.Tests;

/// <summary>A content folder with language files written by the test.</summary>
internal sealed class LanguageFolder : IDisposable
{
    private readonly TempFolder _root = new();

    public LanguageFolder(params (string Code, string Text)[] files)
    {
        Directory.CreateDirectory(System.IO.Path.Combine(_root.Path, "lang"));
        foreach (var (code, text) in files) File.WriteAllText(FileOf(code), text);
    }

    public string ContentRoot => _root.Path;

    public string FileOf(string code) => System.IO.Path.Combine(_root.Path, "lang", code + ".po");

    public void Dispose() => _root.Dispose();
}
