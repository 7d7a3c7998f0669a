namespace Orrery.Tools.Schema;

internal static class SchemaWriter
{
    public static int Run(string root, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("not yet");
        return 1;
    }
}
