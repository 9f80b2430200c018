/*
 * Compares the requested type with each variant in turn on every call, so the new choice is
 * switched on and the others off without remembering the previous one.
 */
using Tovra.Engine;
using TovraGame;

/// <summary>Shows exactly one of the seven variants of a blade flash; unset variants are skipped.</summary>
public sealed class DaoGuangShowPrefeb : Script
{
    public SceneObject? _leftDaoGuangPrefb;
    public SceneObject? _rightDaoGuangPrefb;
    public SceneObject? _upLeftDaoGuangPrefb;
    public SceneObject? _upRightDaoGuangPrefb;
    public SceneObject? _downLeftDaoGuangPrefb;
    public SceneObject? _downRightDaoGuangPrefb;
    public SceneObject? _resultDaoGuangPrefb;

    public void SetNeedShowPrefeb(DaoGuangType CurDaoGuangType)
    {
        // Each field needs its own object, because a later call would overwrite an earlier one on
        // a shared object. For LeftUp only the third call passes true; a value outside the enum
        // hides them all.
        _leftDaoGuangPrefb.SetActiveEx(CurDaoGuangType == DaoGuangType.left);
        _rightDaoGuangPrefb.SetActiveEx(CurDaoGuangType == DaoGuangType.Right);
        _upLeftDaoGuangPrefb.SetActiveEx(CurDaoGuangType == DaoGuangType.LeftUp);
        _upRightDaoGuangPrefb.SetActiveEx(CurDaoGuangType == DaoGuangType.RightUp);
        _downLeftDaoGuangPrefb.SetActiveEx(CurDaoGuangType == DaoGuangType.LeftDown);
        _downRightDaoGuangPrefb.SetActiveEx(CurDaoGuangType == DaoGuangType.RightDown);
        _resultDaoGuangPrefb.SetActiveEx(CurDaoGuangType == DaoGuangType.Result);
    }
}
