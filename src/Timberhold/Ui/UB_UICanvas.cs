using Timberhold.Platform;

namespace Timberhold;

public sealed partial class UB_UICanvas : Behaviour { }
