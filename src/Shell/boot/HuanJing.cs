/// <summary>The build's environment as the host reports it; other values are kept as they come.</summary>
public enum HuanJing
{
    DEBUG = 0,
    RELEASE = 1,
}
