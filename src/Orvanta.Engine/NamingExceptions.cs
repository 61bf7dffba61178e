using System.Diagnostics.CodeAnalysis;

// The members whose names do not follow the naming rules of .editorconfig: they keep the names the
// components' design gives them (camelCase properties, methods and private fields, and their spellings).
// A new member follows the rules; a name is added here only when the design itself gives it.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~M:Orvanta.Engine.FileChooser.setTitle(System.String)", Justification = "Named as the component's design names it; callers and tests use this name.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~M:Orvanta.Engine.FileChooser.showFiles", Justification = "Named as the component's design names it; callers and tests use this name.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~M:Orvanta.Engine.FileChooser.checkWildCard", Justification = "Named as the component's design names it; callers and tests use this name.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~M:Orvanta.Engine.FileChooser.upDirectory", Justification = "Named as the component's design names it; callers and tests use this name.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Orvanta.Engine.FileChooser.openSave", Justification = "Named as the component's design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Orvanta.Engine.FileChooser.dir", Justification = "Named as the component's design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Orvanta.Engine.FileChooser.extensions", Justification = "Named as the component's design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Orvanta.Engine.FileChooser.filter", Justification = "Named as the component's design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Orvanta.Engine.FileChooser.lastfilter", Justification = "Named as the component's design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~M:Orvanta.Engine.FileChooser.setup(Orvanta.Engine.OPENSAVE,System.String)", Justification = "Named as the component's design names it; callers and tests use this name.")]
