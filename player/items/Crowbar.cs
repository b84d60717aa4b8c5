using Revude.Engine;

namespace Revude;

/// <summary>The crowbar, which levers the grate open.</summary>
public sealed class Crowbar : HandItem { public override string ItemName => "Crowbar"; }
