/*
 * Chooses a placement once, in Awake, from the active scene and the result flag, and writes it to
 * the local angles and position of one child transform. Later scene or result changes are not
 * followed. Awake then passes the same scene test to HideinGameOrHome, which other code may also
 * call to swap the two objects.
 */
using Tovra.Engine;

/// <summary>
/// Places a weapon model differently in the game scene, on the result screen and at home, and shows one of two
/// objects: the home one outside the game scene, the game one inside it.
/// </summary>
public class GameobjetInGameTranCtr : Script
{
    [Serialized] private bool CtrRotInGame = true;
    [Serialized] private Vector3 RotationInGame;
    [Serialized] private bool CtrPosInGame = true;
    [Serialized] private Vector3 PosInGame;
    [Serialized] private bool CtrRotInHome = true;
    [Serialized] private Vector3 RotationInHome;
    [Serialized] private bool CtrPosInHome = true;
    [Serialized] private Vector3 PosInHome;
    [Serialized] private bool CtrRotInJieSuan = true;
    [Serialized] private Vector3 RotationInResult;
    [Serialized] private bool CtrPosInJieSuan = true;
    [Serialized] private Vector3 PosInResult;
    [Serialized] private SceneObject? InGameHide;
    [Serialized] private SceneObject? InHomeHide;
    [Serialized] private Transform? WeaponChild;

    /// <summary>
    /// True shows InHomeHide and hides InGameHide, so the game scene passes false. Unless both
    /// objects are set, neither is touched.
    /// </summary>
    public void HideinGameOrHome(bool hide)
    {
        if (!InHomeHide || !InGameHide)
        {
            return;
        }
        InHomeHide!.SetActive(hide);
        InGameHide!.SetActive(!hide);
    }

    protected override void Awake()
    {
        // Without an assigned child, the object must have at least one.
        if (!WeaponChild)
        {
            WeaponChild = transform.GetChild(0);
        }
        var inGame = GameLogicPlace.InGameScene;
        if (inGame)
        {
            Place(CtrRotInGame, RotationInGame, CtrPosInGame, PosInGame);
            // Result values are laid over the game ones, so with CtrRotInJieSuan off the in-game
            // rotation stays while the position can still change.
            if (GameLogicPlace.InResult)
            {
                Place(CtrRotInJieSuan, RotationInResult, CtrPosInJieSuan, PosInResult);
            }
        }
        else
        {
            Place(CtrRotInHome, RotationInHome, CtrPosInHome, PosInHome);
        }
        HideinGameOrHome(!inGame);
    }

    private void Place(bool rotate, Vector3 eulerAngles, bool move, Vector3 position)
    {
        if (rotate)
        {
            WeaponChild!.localEulerAngles = eulerAngles;
        }
        if (move)
        {
            WeaponChild!.localPosition = position;
        }
    }
}
