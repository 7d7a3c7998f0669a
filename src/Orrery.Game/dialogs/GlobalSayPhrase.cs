using Orrery.Engine.Core;
using Orrery.Game.Input;

namespace Orrery.Game.Dialogs;

/// <summary>Says any term passed by a scene event, through the phrase on the same object.</summary>
public class GlobalSayPhrase : Behaviour
{
    private static readonly WorldScoped<GlobalSayPhrase> First = new();

    /// <summary>The first one created.</summary>
    public static GlobalSayPhrase? Instance => IsNone(First.Value) ? null : First.Value;

    protected override void Awake()
    {
        if (IsNone(First.Value)) First.Value = this;
    }

    public void SayPhrase(string key)
    {
        var phrase = GetComponent<DialogPhrase>();
        if (phrase is null) return;
        if (phrase.i2Key != key)
        {
            phrase.i2Key = key;
            phrase._isAlredy_PrefName = null;
            phrase._isAlreadySay = -1;
        }
        phrase.Say();
    }
}
