using Tovra.Engine;

namespace TovraGame;

/// <summary>
/// Base of a class with one shared plain instance, made by the run time's one-time initialisation of a
/// holder class and initialised on the first read of <see cref="ShareSingleTon"/>.
/// </summary>
public abstract class SingleTon<T> : IService
    where T : SingleTon<T>, new()
{
    private const string NoInstance = "请注意，必须创建完成ShareSingleTon实例后才能调用初始化方法";

    private static T? mShareSingLeTon;

    private bool isInite;

    protected SingleTon()
    {
    }

    public static T ShareSingleTon
    {
        get
        {
            if (mShareSingLeTon is null)
            {
                mShareSingLeTon = SingleTonClass.ShareSingleTon;
                mShareSingLeTon.InitService();
            }
            return mShareSingLeTon;
        }
    }

    /// <summary>Runs <see cref="OnInitService"/> once per instance.</summary>
    public void InitService()
    {
        if (ShareSingleTon is null)
        {
            Log.Error(NoInstance);
        }
        if (isInite)
        {
            return;
        }
        OnInitService();
        isInite = true;
    }

    public abstract void OnInitService();

    public virtual void ResetService()
    {
    }

    private static class SingleTonClass
    {
        public static readonly T ShareSingleTon = SingleTonCreator.CreateSingleton<T>();
    }
}
