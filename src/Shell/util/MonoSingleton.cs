using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace TovraGame;

/// <summary>
/// Base of a component with one shared instance: the one placed in the scene, or one made on its own
/// scene object (named after the class and kept across scene changes). Once a component of the class is
/// destroyed the singleton is gone for good and <see cref="ShareSingleTon"/> yields null. Main thread only.
/// </summary>
public abstract class MonoSingleton<T> : Script, IMonoService
    where T : MonoSingleton<T>
{
    private const string MoreThanOne = "More than 1!";
    private const string AlreadyExist = "Already exist: ";

    private bool isInite;

    protected MonoSingleton()
    {
    }

    public static T? ShareSingleTon
    {
        get
        {
            if (PrivateStaticInstanceClass.isDestroy)
            {
                return null;
            }
            if (PrivateStaticInstanceClass.internalInstance)
            {
                return PrivateStaticInstanceClass.internalInstance;
            }
            var found = FindObjectsOfType<T>();
            PrivateStaticInstanceClass.internalInstance = found.Length > 0 ? found[0] : null;
            if (found.Length > 1)
            {
                Log.Error(MoreThanOne);
                return PrivateStaticInstanceClass.internalInstance;
            }
            if (PrivateStaticInstanceClass.internalInstance)
            {
                Log.Info(AlreadyExist + PrivateStaticInstanceClass.internalInstance!.sceneObject.name);
                return PrivateStaticInstanceClass.internalInstance;
            }
            var typeName = typeof(T).Name;
            var again = FindObjectsOfType<T>();
            if (again.Length > 0)
            {
                PrivateStaticInstanceClass.internalInstance = again[0];
                for (var i = 1; i < again.Length; i++)
                {
                    Destroy(again[i].sceneObject);
                }
            }
            lock (PrivateStaticInstanceClass.mLock)
            {
                if (!PrivateStaticInstanceClass.internalInstance)
                {
                    var holder = new SceneObject(typeName);
                    var created = holder.AddComponent<T>();
                    PrivateStaticInstanceClass.internalInstance = created;
                    DontDestroyOnLoad(holder);
                    created.InitService();
                }
            }
            return PrivateStaticInstanceClass.internalInstance;
        }
    }

    /// <summary>Runs <see cref="OnInitService"/> once per instance.</summary>
    public void InitService()
    {
        if (isInite)
        {
            return;
        }
        OnInitService();
        isInite = true;
    }

    protected abstract void OnInitService();

    protected virtual void ResetService()
    {
    }

    /// <summary>Any destroyed component of the class ends the singleton; subclasses that override this must call it.</summary>
    protected override void OnDestroy()
    {
        var instance = PrivateStaticInstanceClass.internalInstance;
        if (instance)
        {
            instance!.ResetService();
        }
        PrivateStaticInstanceClass.internalInstance = null;
        PrivateStaticInstanceClass.isDestroy = true;
    }

    private static class PrivateStaticInstanceClass
    {
        public static readonly object mLock = new();
        public static T? internalInstance;
        public static bool isDestroy;

        static PrivateStaticInstanceClass()
        {
            // A reset engine starts a fresh process as far as singletons are concerned.
            EngineState.OnReset(static () =>
            {
                internalInstance = null;
                isDestroy = false;
            });
        }
    }
}
