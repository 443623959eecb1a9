namespace PivraEngine;

/// <summary>Marks a non-public field as saved in templates and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
