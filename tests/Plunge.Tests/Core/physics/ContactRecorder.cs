/*
 * Keeps contacts in the order they arrive, so tests can compare whole sequences and catch an end
 * without its begin. The entry is added before OnEnter runs, so a callback that changes the scene
 * finds its contact already listed.
 */
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>Writes every trigger contact its node receives as "+Other" or "-Other".</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string> Contacts = new();
    public Action<Collider>? OnEnter;

    public int Begins(string other) => Contacts.Count(c => c == "+" + other);
    public int Ends(string other) => Contacts.Count(c => c == "-" + other);

    protected internal override void OnTriggerEnter(Collider other)
    {
        Contacts.Add("+" + other.Node.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Contacts.Add("-" + other.Node.Name);
}
