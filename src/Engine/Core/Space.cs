namespace Shiftbot.Engine;

/// <summary>Which axes a translation or rotation is measured in.</summary>
public enum Space
{
    /// <summary>The object's own axes.</summary>
    Self,
    /// <summary>The world's axes.</summary>
    World,
}
