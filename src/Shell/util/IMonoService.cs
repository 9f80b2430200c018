namespace TovraGame;

/// <summary>A shared component service with a one-time initialisation.</summary>
public interface IMonoService
{
    void InitService();
}
