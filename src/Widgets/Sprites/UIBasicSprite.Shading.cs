/*
 * Keeps a widget's extended shading switches and values and carries them into its material.
 * Turning a switch on goes through SwitchedOn, which raises the master flag and has the next
 * ExtendedMaterial call build a private material. Turning one off goes through SwitchedOff, which
 * lowers the flag when the caller reports no other switch on. Value setters only store;
 * SetSprColor, which Fill calls before it builds quads, copies the values into mMat. The material
 * in use is mMat, while ownMaterial records the instance this widget made and therefore has to
 * destroy.
 */
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>The extended shading of a sprite: switches, values, and their writes into the widget's own material.</summary>
public abstract partial class UIBasicSprite
{
    /// <summary>
    /// Read by drawingColor: when true, vertices take finalAlpha; when false, only the widget
    /// colour's own alpha. Setting it does not mark the widget changed, so it shows when the colour
    /// is next computed.
    /// </summary>
    public bool misNeedPanelAlpha = true;
    /// <summary>
    /// The switch fields from here on are public, but a direct write skips what their properties
    /// do: raising or lowering the master flag, resetting values and writing to the material.
    /// </summary>
    public bool misOpenTovraShader;
    public bool misContralColor;
    public bool misControlHSV;
    public bool mCanOutLine;
    public bool mCanLiuGuangOutLine;
    public bool mCanUseMaskTexc;
    public Color mContralColor = Color.white;
    /// <summary>
    /// False asks ExtendedMaterial for a new private instance; true lets it reuse mMat while that
    /// is still usable.
    /// </summary>
    public bool isIniteNewMateria;
    public Texture? mTexcMask;
    /// <summary>
    /// The default is centre (-1, -1) with half size 1 by 1, which MaskRange turns into (1, 1, 1,
    /// 1).
    /// </summary>
    public Vector4 ClipRange0 = new(-1f, -1f, 1f, 1f);
    public float mbrightness = 1f;
    public float mcontrast = 1f;
    public float msaturation = 1f;
    public float mOutLineSize;
    public Color mOutlineColor = Color.white;
    public Color mFollowColor = Color.white;
    public float mOutLineLiuSpeed;

    public bool isNeedPanelAlpha
    {
        get => misNeedPanelAlpha;
        set => misNeedPanelAlpha = value;
    }

    /// <summary>Master flag: the widget draws with a material instance of its own and the extended shader.</summary>
    public bool isOpenTovraShader
    {
        get => misOpenTovraShader;
        set
        {
            if (misOpenTovraShader == value)
            {
                return;
            }
            // Stored before the switches below are cleared. Their setters can come back here
            // through SwitchedOff, and the equality test above then ends the recursion.
            misOpenTovraShader = value;
            MarkAsChanged();
            if (value)
            {
                // Forces a fresh material on the next ExtendedMaterial call, even if mMat still
                // holds one.
                isIniteNewMateria = false;
                return;
            }
            isContralColor = false;
            isControlHSV = false;
            CanUseMaskTexc = false;
            CanOutLine = false;
        }
    }

    public bool isContralColor
    {
        get => misContralColor;
        set
        {
            if (misContralColor == value)
            {
                return;
            }
            misContralColor = value;
            if (value)
            {
                // Takes effect at once on a material that already exists. The tint colour itself
                // follows with the next SetSprColor.
                WriteFloat(ContralColorId, 1f);
                SwitchedOn();
                return;
            }
            WriteFloat(ContralColorId, 0f);
            SwitchedOff(misControlHSV || mCanOutLine || mCanUseMaskTexc);
        }
    }

    public bool isControlHSV
    {
        get => misControlHSV;
        set
        {
            if (misControlHSV == value)
            {
                return;
            }
            misControlHSV = value;
            if (value)
            {
                SwitchedOn();
                return;
            }
            // Back to the neutral 1, so a later switch-on does not start from old values.
            mbrightness = 1f;
            mcontrast = 1f;
            msaturation = 1f;
            // SetSprColor writes these three only while the switch is on. If another effect keeps
            // the material in use, it would hold the old values without this write.
            if (mMat is { } m && m)
            {
                Log.Info("brightness===" + mbrightness);
                WriteFloat(BrightnessId, mbrightness);
                WriteFloat(SaturationId, msaturation);
                WriteFloat(ContrastId, mcontrast);
            }
            // With outline still on the argument is true and the master flag stays up; with the
            // other three off, it is lowered.
            SwitchedOff(misContralColor || mCanOutLine || mCanUseMaskTexc);
        }
    }

    public bool CanOutLine
    {
        get => mCanOutLine;
        set
        {
            if (mCanOutLine == value)
            {
                return;
            }
            mCanOutLine = value;
            if (value)
            {
                SwitchedOn();
                return;
            }
            // The flow speed and flow colour are cleared along with the outline's own size and
            // colour, so all four must be set again after switching back on.
            mOutLineSize = 0f;
            mOutLineLiuSpeed = 0f;
            mOutlineColor = Color.white;
            mFollowColor = Color.white;
            if (mMat is { } m && m)
            {
                WriteFloat(OutlineId, mOutLineSize);
                WriteFloat(FlowSpeedId, mOutLineLiuSpeed);
                WriteVector(OutlineColorId, mOutlineColor);
                WriteVector(FlowColorId, mFollowColor);
            }
            SwitchedOff(misContralColor || misControlHSV || mCanUseMaskTexc);
        }
    }

    public bool CanLiuGuangOutLine
    {
        get => mCanLiuGuangOutLine;
        set
        {
            if (mCanLiuGuangOutLine == value)
            {
                return;
            }
            mCanLiuGuangOutLine = value;
            if (value)
            {
                SwitchedOn();
                return;
            }
            mOutLineLiuSpeed = 0f;
            mFollowColor = Color.white;
            // WriteFloat and WriteVector check for a live material themselves, so no test is
            // needed here.
            WriteFloat(FlowSpeedId, mOutLineLiuSpeed);
            WriteVector(FlowColorId, mFollowColor);
            SwitchedOff(misContralColor || misControlHSV || mCanUseMaskTexc || mCanOutLine);
        }
    }

    public bool CanUseMaskTexc
    {
        get => mCanUseMaskTexc;
        set
        {
            if (mCanUseMaskTexc == value)
            {
                return;
            }
            mCanUseMaskTexc = value;
            if (value)
            {
                SwitchedOn();
                return;
            }
            SwitchedOff(misContralColor || misControlHSV || mCanOutLine);
        }
    }

    public Color ContralColor
    {
        get => mContralColor;
        set
        {
            if (mContralColor != value)
            {
                mContralColor = value;
            }
        }
    }

    /// <summary>
    /// Only stores the value, without marking the widget changed. It reaches the material at the
    /// next geometry fill, and only while isControlHSV is on.
    /// </summary>
    public float brightness
    {
        get => mbrightness;
        set => mbrightness = value;
    }

    public float contrast
    {
        get => mcontrast;
        set => mcontrast = value;
    }

    public float saturation
    {
        get => msaturation;
        set => msaturation = value;
    }

    public float OutLineSize
    {
        get => mOutLineSize;
        set => mOutLineSize = value;
    }

    public float OutLineLiuSpeed
    {
        get => mOutLineLiuSpeed;
        set => mOutLineLiuSpeed = value;
    }

    public Color OutlineColor
    {
        get => mOutlineColor;
        set
        {
            if (mOutlineColor != value)
            {
                mOutlineColor = value;
            }
        }
    }

    public Color FollowColor
    {
        get => mFollowColor;
        set
        {
            if (mFollowColor != value)
            {
                mFollowColor = value;
            }
        }
    }

    public void SetContralColor(Color temp) => ContralColor = temp;

    /// <summary>
    /// Turns the mask switch on or off; the texture itself is set by SetTexcutrue.
    /// </summary>
    public void SetContralTexc(bool isControl) => CanUseMaskTexc = isControl;

    public void SetCanContralHSV(bool NoBaoHe) => isControlHSV = NoBaoHe;

    public void SetOutLineColor(Color temp) => OutlineColor = temp;

    public void SetOutLineFollowColor(Color temp) => FollowColor = temp;

    public void SetOutLine(float temp) => mOutLineSize = temp;

    public void SetLiuGuangSpeed(float temp) => mOutLineLiuSpeed = temp;

    /// <summary>Stores the mask texture and puts it on the widget's material at once.</summary>
    public void SetTexcutrue(Texture? temp)
    {
        mTexcMask = temp;
        // The null test comes first, then the engine object's own truth test, which can reject a
        // reference that is not null. If either fails, the texture is only stored.
        if (mMat is { } m && m && m.HasProperty(AlphaTexId))
        {
            m.SetTexture(AlphaTexId, temp);
        }
    }

    /// <summary>Stores the mask clip range (centre x, centre y, half width, half height in the panel's space).</summary>
    public void SetVector4(Vector4 _ClipRange0)
    {
        if (_ClipRange0 == ClipRange0)
        {
            return;
        }
        ClipRange0 = _ClipRange0;
        // Without a usable mask or material the range is just stored, and SetSprColor writes it
        // later when the mask switch is on and a texture is set.
        if (mCanUseMaskTexc && mTexcMask is not null && mTexcMask && mMat is { } m && m && m.HasProperty(MaskClipRangeId))
        {
            // Scaling a position by the last two numbers and adding the first two maps the
            // rectangle to -1..1. Range (10, 20, 50, 100) gives (-0.2, -0.2, 0.02, 0.01), so x =
            // 60 becomes 1.2 - 0.2 = 1 and x = -40 becomes -1.
            m.SetVector(MaskClipRangeId, MaskRange(ClipRange0));
        }
    }

    /// <summary>Writes the current shading values into the widget's material.</summary>
    public void SetSprColor()
    {
        var m = mMat;
        if (m is null || !m)
        {
            return;
        }
        if (misControlHSV)
        {
            WriteFloat(m, BrightnessId, mbrightness);
            WriteFloat(m, SaturationId, msaturation);
            WriteFloat(m, ContrastId, mcontrast);
        }
        if (misContralColor)
        {
            WriteFloat(m, ContralColorId, 1f);
            WriteVector(m, TintColorId, mContralColor);
        }
        else
        {
            // Written explicitly because a material keeps its last value; a 1 left there would
            // keep the control colour on.
            WriteFloat(m, ContralColorId, 0f);
        }
        if (mCanUseMaskTexc && mTexcMask is not null && mTexcMask)
        {
            WriteVector(m, MaskClipRangeId, MaskRange(ClipRange0));
        }
        // The flow speed and flow colour are written under this outline switch too.
        if (mCanOutLine)
        {
            WriteFloat(m, OutlineId, mOutLineSize);
            WriteFloat(m, FlowSpeedId, mOutLineLiuSpeed);
            WriteVector(m, OutlineColorId, mOutlineColor);
            WriteVector(m, FlowColorId, mFollowColor);
        }
    }

    /// <summary>The shader's mask mapping of a clip range (x, y, z, w): (−x/z, −y/w, 1/z, 1/w).</summary>
    public static Vector4 MaskRange(Vector4 range) => new(-range.x / range.z, -range.y / range.w, 1f / range.z, 1f / range.w);

    /// <summary>The extended-shading answer to the material query; null when the master flag is off.</summary>
    protected Material? ExtendedMaterial()
    {
        if (mMat is not null && mMat && isIniteNewMateria)
        {
            return mMat;
        }
        // Must run before ownMaterial is overwritten below, or the reference needed to destroy the
        // earlier instance would be lost.
        DropOwnMaterial();
        var s = UIShaders.FindOrPlain(UIShaders.ColoredHsv);
        var made = new Material(s) { name = UIShaders.MaterialPrefix + s.name };
        ownMaterial = made;
        // mMat differs from the new instance here, so SetMaterial stores it, rebuilds the panel's
        // draw calls and marks the widget changed.
        SetMaterial(made);
        isIniteNewMateria = true;
        return made;
    }

    /// <summary>Destroys the private instance this widget made, if it still holds one.</summary>
    protected void DropOwnMaterial()
    {
        if (ownMaterial is not null)
        {
            // mMat is cleared only if it is the instance about to be destroyed; a different
            // material put there since stays.
            if (ReferenceEquals(mMat, ownMaterial))
            {
                mMat = null;
            }
            EngineObject.Destroy(ownMaterial);
            ownMaterial = null;
        }
        else
        {
            // This widget made no instance, so the reference is let go without destroying the
            // material.
            mMat = null;
        }
    }

    protected override void OnDestroy()
    {
        if (ownMaterial is not null)
        {
            EngineObject.Destroy(ownMaterial);
            ownMaterial = null;
        }
    }

    /// <summary>
    /// Set only by ExtendedMaterial. Non-null means this widget must destroy the instance.
    /// </summary>
    private Material? ownMaterial;

    private void SwitchedOn()
    {
        // With the flag already up, the current material is kept and the new effect's values go
        // into it.
        if (!misOpenTovraShader)
        {
            isIniteNewMateria = false;
            misOpenTovraShader = true;
            MarkAsChanged();
        }
    }

    private void SwitchedOff(bool anotherIsOn)
    {
        if (!anotherIsOn)
        {
            isOpenTovraShader = false;
        }
    }

    private void WriteFloat(int id, float value)
    {
        if (mMat is { } m && m)
        {
            WriteFloat(m, id, value);
        }
    }

    private void WriteVector(int id, Color value)
    {
        if (mMat is { } m && m)
        {
            WriteVector(m, id, value);
        }
    }

    private static void WriteFloat(Material m, int id, float value)
    {
        // A shader without this property is skipped, so the same calls work whichever shader the
        // material has.
        if (m.HasProperty(id))
        {
            m.SetFloat(id, value);
        }
    }

    private static void WriteVector(Material m, int id, Vector4 value)
    {
        if (m.HasProperty(id))
        {
            m.SetVector(id, value);
        }
    }

    /// <summary>
    /// These names must match the shader's properties exactly; with a name the shader lacks, the
    /// HasProperty tests skip the write without any error.
    /// </summary>
    private static readonly int BrightnessId = Shader.PropertyToID("_Brightness");
    private static readonly int SaturationId = Shader.PropertyToID("_Saturation");
    private static readonly int ContrastId = Shader.PropertyToID("_Contrast");
    private static readonly int ContralColorId = Shader.PropertyToID("_ContralColor");
    private static readonly int TintColorId = Shader.PropertyToID("_TintColor");
    private static readonly int AlphaTexId = Shader.PropertyToID("_AlphaTex");
    private static readonly int MaskClipRangeId = Shader.PropertyToID("_MaskClipRange");
    private static readonly int OutlineId = Shader.PropertyToID("_Outline");
    private static readonly int FlowSpeedId = Shader.PropertyToID("_FlowSpeed");
    private static readonly int OutlineColorId = Shader.PropertyToID("_OutlineColor");
    private static readonly int FlowColorId = Shader.PropertyToID("_FlowColor");
}
