using Tovra.Engine;

/// <summary>A label of the boot scene whose text is a boot text (the logo subtitle, the notice), in the player's language.</summary>
public sealed class BootTextLabel : Script
{
    /// <summary>The boot text's key.</summary>
    public string key = "";

    /// <summary>The label to write; the object's own text label when not set.</summary>
    public Text? label;

    /// <summary>Writes the text of <see cref="key"/> from the shared boot text table.</summary>
    public void Refresh()
    {
        var target = label ? label : sceneObject.GetComponent<Text>();
        if (target && key.Length > 0)
        {
            target!.text = LocalizationDataConfig.Text(key);
        }
    }

    // On start: the boot controller has made the table by then, whatever order the scene's objects woke in.
    protected override void Start() => Refresh();
}
