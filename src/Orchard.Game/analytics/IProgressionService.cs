namespace Orchard.Game;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The progression-analytics service: level progressions and design events.</summary>
public interface IProgressionService
{
    bool IsInitialized { get; }

    void Initialize();

    void ProgressionEvent(ProgressionStatus status, string progression);

    void DesignEvent(string eventName);

    /// <summary>A design event that carries a number and, beside it, named values that explain it.</summary>
    void DesignEvent(string eventName, double value, IReadOnlyDictionary<string, object> fields);
}
