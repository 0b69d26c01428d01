using System.Numerics;

namespace Game.Event;

/// <summary>The back key was pressed; posted with no object.</summary>
public sealed class QuitEvent { }

/// <summary>Replay the current deal; posted with no object.</summary>
public sealed class RestartEvent { }

/// <summary>Start a new deal; posted with no object.</summary>
public sealed class NewGameEvent { }

/// <summary>A short message for the toast view.</summary>
public sealed class ToastEvent
{
    public string text = "";

    public ToastEvent() { }

    public ToastEvent(string text) => this.text = text;
}

/// <summary>A reward effect flying between two world points.</summary>
public sealed class EffectEvent
{
    public int id;
    public Vector3 startWordPosition;
    public Vector3 endWorldPosition;
    public Action? onInterval;
    public Action? onComplete;
}
