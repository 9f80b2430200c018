using Tovra.Engine;
using TovraGame;

/// <summary>
/// Shows the one child object made for the player's language and hides the others, once, when it first runs.
/// A Chinese build (<see cref="ChineseVersionJustShowCn"/>) shows the Chinese object whatever the language.
/// </summary>
public sealed class TarqLocalizationUIChanger : Script
{
    public SceneObject? gobjCn;
    public SceneObject? gobjEn;
    public SceneObject? gobjHk;
    public SceneObject? gobjKR;
    public SceneObject? gobjJp;
    public SceneObject? gobjGerman;
    public SceneObject? gobjFR;
    public SceneObject? gobjPortuguese;
    public SceneObject? gobjSPA;
    public SceneObject? gobjAR;
    public SceneObject? gobjRUA;
    public SceneObject? gobjVIE;
    public bool ChineseVersionJustShowCn = true;

    protected override void Start()
    {
        gobjCn.SetActiveEx(ChineseVersionJustShowCn);
        gobjEn.SetActiveEx(false);
        gobjHk.SetActiveEx(false);
        gobjKR.SetActiveEx(false);
        gobjJp.SetActiveEx(false);
        gobjGerman.SetActiveEx(false);
        gobjFR.SetActiveEx(false);
        gobjPortuguese.SetActiveEx(false);
        gobjSPA.SetActiveEx(false);
        gobjAR.SetActiveEx(false);
        gobjRUA.SetActiveEx(false);
        gobjVIE.SetActiveEx(false);
        if (ChineseVersionJustShowCn)
        {
            return;
        }
        var language = GameLanguageIP.systemLanguage;
        if (language == SystemLanguage.Chinese)
        {
            gobjCn.SetActiveEx(true);
            return;
        }
        var chosen = ObjectFor(language);
        // A language without an object of its own reads the English one.
        (chosen is not null && chosen ? chosen : gobjEn).SetActiveEx(true);
    }

    private SceneObject? ObjectFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Arabic => gobjAR,
        SystemLanguage.French => gobjFR,
        SystemLanguage.German => gobjGerman,
        SystemLanguage.Japanese => gobjJp,
        SystemLanguage.Korean => gobjKR,
        SystemLanguage.Portuguese => gobjPortuguese,
        SystemLanguage.Russian => gobjRUA,
        SystemLanguage.Spanish => gobjSPA,
        SystemLanguage.Vietnamese => gobjVIE,
        SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => gobjHk,
        _ => gobjEn,
    };
}
