namespace Orrery.Engine.Content;

/// <summary>
/// The stable codes of content diagnostics. Tools and tests match on the code; the text after it
/// may be improved freely. 0xx: the file itself, 1xx: objects, components and values,
/// 2xx: references and assets, 3xx: event lists, 4xx: the build list.
/// </summary>
public static class ContentErrors
{
    public const string BadJson = "C001";
    public const string MissingFile = "C002";
    public const string BadFileShape = "C003";
    public const string DuplicateKey = "C004";

    public const string UnknownType = "C101";
    public const string AmbiguousType = "C102";
    public const string WrongTypeKind = "C103";
    public const string UnknownKey = "C104";
    public const string UnknownField = "C105";
    public const string BadValue = "C106";
    public const string UnknownName = "C107";
    public const string UnsupportedFieldType = "C108";
    public const string BadComponentEntry = "C109";

    public const string DanglingReference = "C201";
    public const string MissingComponent = "C202";
    public const string MissingAsset = "C203";
    public const string UnreadableAsset = "C204";
    public const string WrongAssetType = "C205";
    public const string TemplateCycle = "C206";

    public const string UnknownMethod = "C301";
    public const string BadEventCall = "C302";

    public const string BadBuildList = "C401";

    /// <summary>The short title shown after a code.</summary>
    public static string Title(string code) => code switch
    {
        BadJson => "bad JSON",
        MissingFile => "missing file",
        BadFileShape => "wrong file layout",
        DuplicateKey => "duplicate key",
        UnknownType => "unknown type",
        AmbiguousType => "ambiguous type name",
        WrongTypeKind => "wrong kind of type",
        UnknownKey => "unknown key",
        UnknownField => "unknown field",
        BadValue => "bad value",
        UnknownName => "unknown name",
        UnsupportedFieldType => "unsupported field type",
        BadComponentEntry => "bad component entry",
        DanglingReference => "dangling reference",
        MissingComponent => "missing component",
        MissingAsset => "missing asset file",
        UnreadableAsset => "unreadable asset file",
        WrongAssetType => "wrong asset type",
        TemplateCycle => "template includes itself",
        UnknownMethod => "unknown event method",
        BadEventCall => "bad event call",
        BadBuildList => "bad build list",
        _ => "content error",
    };
}
