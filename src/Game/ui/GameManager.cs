namespace SixFields.Game;

/// <summary>The settings singleton: a plain object, made on first request and kept for the run.</summary>
public partial class GameManager
{
    public static GameManager? instance;

    public static GameManager Instance => instance ??= new GameManager();
}
