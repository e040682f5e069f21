namespace CuddleClinic.Platform.Components;

/// <summary>A component that works on every fixed physics step (50 a game second), before the trigger step.</summary>
public interface IFixedStep
{
    void OnFixedStep();
}
