/// <summary>One way of starting game-logic code from scene content.</summary>
public interface IRunner
{
    void Run();
}
