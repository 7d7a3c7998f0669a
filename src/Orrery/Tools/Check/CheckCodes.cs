using Orrery.Engine.Content;

namespace Orrery.Tools.Check;

/// <summary>
/// The stable codes of the content check. Designers, CI and tests match on the code; the text may
/// be improved freely. OC1nnn: what the loader reports (its code Cnnn), OC2: checkpoints and
/// conditions, OC3: items, OC4: languages, OC5: scene names (missing images and sounds are the loader's OC1203), OC6: hints and coins,
/// OC7: what the components themselves report when their room loads, OC8: the schema.
/// </summary>
public static class CheckCodes
{
    public const string UnknownStateKey = "OC2001";
    public const string UndeclaredStateValue = "OC2002";
    public const string WrongValueType = "OC2003";
    public const string EmptyPair = "OC2004";
    public const string DuplicateDeclaration = "OC2005";
    public const string BadDeclaration = "OC2006";
    public const string NestedGlobalContainer = "OC2007";
    public const string BadLogicSet = "OC2008";
    public const string SeveralLocalContainers = "OC2009";

    public const string ItemNotInCatalogue = "OC3001";
    public const string ItemNeverGiven = "OC3002";
    public const string DuplicateItem = "OC3003";
    public const string NoCatalogue = "OC3004";

    public const string MissingTerm = "OC4001";
    public const string TextDoesNotFit = "OC4002";
    public const string IncompleteLanguageHeader = "OC4003";
    public const string NoLanguage = "OC4004";
    public const string BadLanguageFile = "OC4005";

    public const string SceneNotInBuildList = "OC5001";
    public const string SceneFileNotInBuildList = "OC5002";

    public const string HintConditionUnknownKey = "OC6001";
    public const string CoinsDoNotCoverHints = "OC6002";

    public const string ComponentError = "OC7001";
    public const string ComponentWarning = "OC7002";

    public const string NoSchemaReference = "OC8001";

    /// <summary>The check's code for a loader diagnostic: C105 is OC1105.</summary>
    public static string FromLoader(string loaderCode) => "OC1" + loaderCode[1..];

    public static string Title(string code) => code switch
    {
        UnknownStateKey => "unknown state key",
        UndeclaredStateValue => "value not declared",
        WrongValueType => "wrong value type",
        EmptyPair => "empty condition",
        DuplicateDeclaration => "checkpoint declared twice",
        BadDeclaration => "bad checkpoint declaration",
        NestedGlobalContainer => "global declarations under another object",
        BadLogicSet => "bad logic set",
        SeveralLocalContainers => "several local declarations",
        ItemNotInCatalogue => "item not in the catalogue",
        ItemNeverGiven => "item never given",
        DuplicateItem => "item listed twice",
        NoCatalogue => "no item catalogue",
        MissingTerm => "missing text",
        TextDoesNotFit => "text does not fit",
        IncompleteLanguageHeader => "incomplete language file header",
        NoLanguage => "no language files",
        BadLanguageFile => "bad language file",
        SceneNotInBuildList => "scene not in the build list",
        SceneFileNotInBuildList => "scene file not in the build list",
        HintConditionUnknownKey => "hint condition names an unknown key",
        CoinsDoNotCoverHints => "coins do not cover the hints",
        ComponentError => "component error",
        ComponentWarning => "component warning",
        NoSchemaReference => "schema not named",
        _ when code.StartsWith("OC1", StringComparison.Ordinal) && code.Length == 6 => ContentErrors.Title("C" + code[3..]),
        _ => "content finding",
    };
}
