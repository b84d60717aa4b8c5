using Revude.Engine;

namespace Revude;

/// <summary>The map.</summary>
public sealed class map : HandItem { public override string ItemName => "map"; }
