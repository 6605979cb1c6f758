namespace Nivra.Engine.UI;

/// <summary>Which characters an input field accepts from typing.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
}
