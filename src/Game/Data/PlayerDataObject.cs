using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Data;

/// <summary>
/// Base of every in-memory mirror of a cloud record. A reader stores the raw text, parses it into
/// its own fields and the live managers, and answers whether it read the whole text: a piece it
/// cannot read stops it there, and no message of that record is sent.
/// </summary>
public abstract class PlayerDataObject : Component
{
    /// <summary>Scene value: the unlock checks wait for this element record's <see cref="IsLoaded"/>.</summary>
    public bool IsInited { get; set; }

    public bool IsLoaded { get; set; }

    public bool CanInit { get; set; } = true;

    /// <summary>The raw record text last handed in.</summary>
    public string serverData { get; private set; } = string.Empty;

    /// <summary>Reads the record; false when it stopped at a piece it could not read.</summary>
    public virtual bool StartInit(string data)
    {
        if (CanInit)
        {
            Init(data);
        }

        return true;
    }

    public virtual void Init(string data) => serverData = data;

    protected void Send(string messageName, object? data = null, float delaySeconds = 0f) =>
        Scene.Messages.SendMessage(this, messageName, data, delaySeconds);
}
