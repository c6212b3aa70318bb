global using System.Numerics;
global using Quillmore.Core;
