using Tovra.Engine;
using TovraGame;

/// <summary>Switches a weapon between its object shown in the UI and its object on the character.</summary>
public class WeaponUiObjShow : Script
{
    public SceneObject? gobjOnUi;
    public SceneObject? gobjOnRole;

    /// <summary>Where the weapon is shown.</summary>
    public enum ZuoLuoState
    {
        OnUi = 0,
        OnRole = 1,
    }

    public ZuoLuoState State { get; private set; }

    public void ChangeToRoleState() => ChangeState(ZuoLuoState.OnRole);

    public void ResetStateToUi() => ChangeState(ZuoLuoState.OnUi);

    protected override void Awake() => ChangeState(ZuoLuoState.OnUi);

    private void ChangeState(ZuoLuoState state)
    {
        State = state;
        gobjOnUi.SetActiveEx(state == ZuoLuoState.OnUi);
        gobjOnRole.SetActiveEx(state == ZuoLuoState.OnRole);
    }
}
