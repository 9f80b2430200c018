using System.Collections;

namespace Tovra.Engine;

/// <summary>A running routine of a script. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal readonly Script owner;
    internal readonly IEnumerator root;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind waitKind;
    internal double waitUntil;
    internal object? waitTarget;
    internal bool isInvoke;
    internal int lastStepFrame;

    internal Coroutine(Script owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        stack.Push(root);
    }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool isFinished { get; private set; }

    /// <summary>Ends the routine; stopped enumerators are disposed so their finally blocks (and usings) run.</summary>
    internal void Finish()
    {
        isFinished = true;
        waitTarget = null;
        while (stack.Count > 0)
        {
            if (stack.Pop() is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    internal enum WaitKind
    {
        None,
        NextFrame,
        GameTime,
        RealTime,
        Custom,
        Operation,
        Routine,
        Task,
        EndOfFrame,
    }
}
