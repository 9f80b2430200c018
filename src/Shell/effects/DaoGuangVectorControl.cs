using Tovra.Engine;
using TovraGame;

/// <summary>
/// The placement data of one blade flash: per strike direction the local position and Euler angles the game logic
/// applies, and the result arrangement (burst point, the root's child and grandchild, hidden objects) it switches to.
/// </summary>
public sealed class DaoGuangVectorControl : Script
{
    /// <summary>Where the burst point goes when the scene does not say.</summary>
    public static readonly Vector3 DefaultBombResultPos = new(0.6f, -0.5f, 3.83f);

    /// <summary>What <see cref="GetKongZhongPos"/> gives when <see cref="KongZhong"/> is off.</summary>
    public static readonly Vector3 DefaultKongZhongPos = new(0f, 2f, 0f);

    public Transform? BaoDian;
    public Vector3 BombResultScale;
    public bool NeedPos;
    public Vector3 BombResultPos;
    public bool NeedRot;
    public Vector3 BombResultRota;
    public bool KongZhong;
    public Vector3 KongZhongGuai;
    public Transform? ErZi;
    public Transform? SunZi;
    public DaoGuangMode CurMorenDaoGuangMode;
    public bool NeedOpenMianBan;
    public List<SceneObject?>? HideOnJieSuan;
    public bool ErZiNeedPos;
    public Vector3 PosOnJieSuan = Vector3.zero;
    public bool ErZiNeedRot;
    public Vector3 RotOnJieSuan = Vector3.zero;
    public bool ErZiNeedSca;
    public Vector3 ScaleOnJieSuan = Vector3.one;
    public bool NeedControlLeft;
    public Vector3 LeftLocPostion;
    public Vector3 LeftLocEulerAngles;
    public bool NeedControlRight;
    public bool isRightUseSelf;
    public Vector3 RightLocPostion;
    public Vector3 RightLocEulerAngles;
    public bool NeedControlLeftDown;
    public Vector3 LeftDownLocPostion;
    public Vector3 LeftDownLocEulerAngles;
    public bool NeedControlRightDown;
    public bool isRightDownUseSelf;
    public Vector3 RightDownLocPostion;
    public Vector3 RightDownLocEulerAngles;
    public bool NeedControlLeftUp;
    public Vector3 LeftUpLocPostion;
    public Vector3 LeftUpLocEulerAngles;
    public bool NeedControlRightUp;
    public bool isRightUpUseSelf;
    public Vector3 RightUpLocPostion;
    public Vector3 RightUpLocEulerAngles;

    /// <summary>The local position stored for <paramref name="Type"/>; (1, 1, 1) and a log line for a direction without one.</summary>
    public Vector3 GetLocPosition(DaoGuangType Type) => Type switch
    {
        DaoGuangType.left => LeftLocPostion,
        DaoGuangType.Right => RightLocPostion,
        DaoGuangType.LeftUp => LeftUpLocPostion,
        DaoGuangType.RightUp => RightUpLocPostion,
        DaoGuangType.LeftDown => LeftDownLocPostion,
        DaoGuangType.RightDown => RightDownLocPostion,
        _ => WrongType(),
    };

    /// <summary>The local Euler angles stored for <paramref name="Type"/>; (1, 1, 1) and a log line for a direction without them.</summary>
    public Vector3 GetEulerAngles(DaoGuangType Type) => Type switch
    {
        DaoGuangType.left => LeftLocEulerAngles,
        DaoGuangType.Right => RightLocEulerAngles,
        DaoGuangType.LeftUp => LeftUpLocEulerAngles,
        DaoGuangType.RightUp => RightUpLocEulerAngles,
        DaoGuangType.LeftDown => LeftDownLocEulerAngles,
        DaoGuangType.RightDown => RightDownLocEulerAngles,
        _ => WrongType(),
    };

    public bool isNeedControlLeft() => NeedControlLeft;

    public bool isNeedControlRight() => NeedControlRight;

    public bool isNeedControlLeftDown() => NeedControlLeftDown;

    public bool isNeedControlRightDown() => NeedControlRightDown;

    public bool isNeedControlLeftUp() => NeedControlLeftUp;

    public bool isNeedControlRightUp() => NeedControlRightUp;

    public DaoGuangMode GetCurDaoGuangMode() => CurMorenDaoGuangMode;

    public bool isUesrMianBan() => NeedOpenMianBan;

    public Vector3 GetKongZhongPos() => KongZhong ? KongZhongGuai : DefaultKongZhongPos;

    /// <summary>
    /// Switches the flash into its result arrangement: the result variant only, the burst point placed, the root's
    /// first child and its first child reset to the result values, the listed objects hidden. The flash is
    /// authored with those two levels of children.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">the root has no child, or its first child has none</exception>
    public void SetJieSuanDaoGuang()
    {
        GetComponent<DaoGuangShowPrefeb>()?.SetNeedShowPrefeb(DaoGuangType.Result);
        ErZi = transform.GetChild(0);
        SunZi = ErZi.GetChild(0);
        if (BaoDian is not null && BaoDian)
        {
            BaoDian.localPosition = NeedPos ? BombResultPos : DefaultBombResultPos;
            BaoDian.localEulerAngles = NeedRot ? BombResultRota : Vector3.zero;
            if (BombResultScale != Vector3.zero)
            {
                BaoDian.localScale = BombResultScale;
            }
        }
        ErZi.localScale = ErZiNeedSca ? ScaleOnJieSuan : Vector3.one;
        ErZi.localPosition = ErZiNeedPos ? PosOnJieSuan : Vector3.zero;
        ErZi.localEulerAngles = ErZiNeedRot ? RotOnJieSuan : Vector3.zero;
        SunZi.localPosition = Vector3.zero;
        SunZi.localScale = Vector3.one;
        SunZi.localEulerAngles = Vector3.zero;
        ShowHideOnJieSuanGobj(false);
    }

    /// <summary>Shows or hides every object of <see cref="HideOnJieSuan"/>; missing ones are skipped.</summary>
    public void ShowHideOnJieSuanGobj(bool Show)
    {
        if (HideOnJieSuan is null)
        {
            return;
        }
        foreach (var gobj in HideOnJieSuan)
        {
            gobj.SetActiveEx(Show);
        }
    }

    private static Vector3 WrongType()
    {
        Log.Info("错误刀光类型");
        return Vector3.one;
    }
}
