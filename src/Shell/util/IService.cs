namespace TovraGame;

/// <summary>A shared plain service with a one-time initialisation.</summary>
public interface IService
{
    void InitService();

    void ResetService();
}
