global using System.Collections;
global using System.Numerics;
global using Quillmore.Core;
global using Quillmore.Platform;
