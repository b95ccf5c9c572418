/*
 * Records each call it receives as a line of text in arrival order, so tests can compare a whole
 * sequence; numbers are written in the invariant culture to keep expected lines the same
 * everywhere.
 */
using System.Globalization;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Tests.UI;

/// <summary>A target for authored button calls: each public method writes what it received.</summary>
public sealed class CallRecorder : Component
{
    public List<string> Calls { get; } = [];

    public void Ping() => Calls.Add("Ping");

    public void Say(string text) => Calls.Add("Say " + text);

    public void Count(int number) => Calls.Add("Count " + number.ToString(CultureInfo.InvariantCulture));

    public void Scale(float factor) => Calls.Add("Scale " + factor.ToString(CultureInfo.InvariantCulture));

    public void Toggle(bool on) => Calls.Add("Toggle " + on.ToString(CultureInfo.InvariantCulture));

    public void Fail() => throw new InvalidOperationException("the recorder was told to fail");

    /// <summary>
    /// Takes two parameters so that a call with a single argument finds no match.
    /// </summary>
    public void Pair(int a, int b) => Calls.Add($"Pair {a} {b}");
}
