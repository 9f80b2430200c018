using Tovra.Engine;

/// <summary>Shows one of the boot screen's logos; the new Chinese logo on start, whatever the language.</summary>
public sealed class PatchLogoController : Script
{
    public SceneObject? logo_CN_new;
    public SceneObject? logo_CN;
    public SceneObject? logo_JP;
    public SceneObject? logo_EN;

    public void RefreshLogo() => OnChangeLogoState(LogoState.CN_new);

    public void OnChangeLogoState(LogoState state)
    {
        logo_CN_new?.SetActive(state == LogoState.CN_new);
        logo_JP?.SetActive(state == LogoState.JP);
        logo_CN?.SetActive(state == LogoState.CN);
        logo_EN?.SetActive(state == LogoState.EN);
    }

    protected override void Start() => RefreshLogo();
}
