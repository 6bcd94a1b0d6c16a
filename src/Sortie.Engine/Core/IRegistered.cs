namespace Sortie.Engine.Core;

/// <summary>Something a system keeps in a list and finds again by its place in it.</summary>
internal interface IRegistered
{
    /// <summary>The place in the system's list, or -1 while it is not in it.</summary>
    int RegistryIndex { get; set; }
}
