---@meta
-- System: written by `Pivra --write-api` from the program's export list; edit the exports, not this file.

System = System or {}

---@class System.Action
---@overload fun(fn: fun()): System.Action
System.Action = {}

---@class System.Action_AsyncOperation
---@overload fun(fn: fun(obj: PivraEngine.AsyncOperation)): System.Action_AsyncOperation
System.Action_AsyncOperation = {}

---@class System.Action_Font
---@overload fun(fn: fun(obj: PivraEngine.Font)): System.Action_Font
System.Action_Font = {}

---@class System.Action_Object
---@overload fun(fn: fun(obj: PivraEngine.Object)): System.Action_Object
System.Action_Object = {}

---@class System.Action_Objects
---@overload fun(fn: fun(obj: userdata)): System.Action_Objects
System.Action_Objects = {}

---@class System.Action_bool
---@overload fun(fn: fun(obj: boolean)): System.Action_bool
System.Action_bool = {}

---@class System.Action_int
---@overload fun(fn: fun(obj: integer)): System.Action_int
System.Action_int = {}

---@class System.Action_int_int
---@overload fun(fn: fun(arg1: integer, arg2: integer)): System.Action_int_int
System.Action_int_int = {}

---@class System.Action_string
---@overload fun(fn: fun(obj: string)): System.Action_string
System.Action_string = {}

---@class System.Action_string_string_LuaByteBuffer
---@overload fun(fn: fun(arg1: string, arg2: string, arg3: string)): System.Action_string_string_LuaByteBuffer
System.Action_string_string_LuaByteBuffer = {}

---@class System.Action_ushort_LuaByteBuffer
---@overload fun(fn: fun(arg1: integer, arg2: string)): System.Action_ushort_LuaByteBuffer
System.Action_ushort_LuaByteBuffer = {}

---@class System.Comparison_int
---@overload fun(fn: fun(x: integer, y: integer): integer): System.Comparison_int
System.Comparison_int = {}

---@class System.Environment
---@field CommandLine string # static, read-only
---@field CpuUsage userdata # static, read-only, System.Environment.ProcessCpuUsage
---@field CurrentDirectory string # static
---@field CurrentManagedThreadId integer # static, read-only
---@field ExitCode integer # static
---@field HasShutdownStarted boolean # static, read-only
---@field Is64BitOperatingSystem boolean # static, read-only
---@field Is64BitProcess boolean # static, read-only
---@field IsPrivilegedProcess boolean # static, read-only
---@field MachineName string # static, read-only
---@field NewLine string # static, read-only
---@field OSVersion userdata # static, read-only, System.OperatingSystem
---@field ProcessId integer # static, read-only
---@field ProcessPath string # static, read-only
---@field ProcessorCount integer # static, read-only
---@field StackTrace string # static, read-only
---@field SystemDirectory string # static, read-only
---@field SystemPageSize integer # static, read-only
---@field TickCount integer # static, read-only
---@field TickCount64 integer # static, read-only
---@field UserDomainName string # static, read-only
---@field UserInteractive boolean # static, read-only
---@field UserName string # static, read-only
---@field Version userdata # static, read-only, System.Version
---@field WorkingSet integer # static, read-only
System.Environment = {}

---@param exitCode integer
function System.Environment.Exit(exitCode) end

---@param name string
---@return string
function System.Environment.ExpandEnvironmentVariables(name) end

---@overload fun(message: string, exception: userdata)
---@param message string
function System.Environment.FailFast(message) end

---@return userdata # System.String[]
function System.Environment.GetCommandLineArgs() end

---@overload fun(variable: string, target: integer): string
---@param variable string
---@return string
function System.Environment.GetEnvironmentVariable(variable) end

---@overload fun(target: integer): userdata
---@return userdata # System.Collections.IDictionary
function System.Environment.GetEnvironmentVariables() end

---@overload fun(folder: System.Environment.SpecialFolder, option: System.Environment.SpecialFolderOption): string
---@param folder System.Environment.SpecialFolder
---@return string
function System.Environment.GetFolderPath(folder) end

---@return userdata # System.String[]
function System.Environment.GetLogicalDrives() end

---@overload fun(variable: string, value: string, target: integer)
---@param variable string
---@param value string
function System.Environment.SetEnvironmentVariable(variable, value) end

---@enum System.Environment.SpecialFolder
System.Environment.SpecialFolder = {
  Desktop = 0,
  Programs = 2,
  MyDocuments = 5,
  Personal = 5,
  Favorites = 6,
  Startup = 7,
  Recent = 8,
  SendTo = 9,
  StartMenu = 11,
  MyMusic = 13,
  MyVideos = 14,
  DesktopDirectory = 16,
  MyComputer = 17,
  NetworkShortcuts = 19,
  Fonts = 20,
  Templates = 21,
  CommonStartMenu = 22,
  CommonPrograms = 23,
  CommonStartup = 24,
  CommonDesktopDirectory = 25,
  ApplicationData = 26,
  PrinterShortcuts = 27,
  LocalApplicationData = 28,
  InternetCache = 32,
  Cookies = 33,
  History = 34,
  CommonApplicationData = 35,
  Windows = 36,
  System = 37,
  ProgramFiles = 38,
  MyPictures = 39,
  UserProfile = 40,
  SystemX86 = 41,
  ProgramFilesX86 = 42,
  CommonProgramFiles = 43,
  CommonProgramFilesX86 = 44,
  CommonTemplates = 45,
  CommonDocuments = 46,
  CommonAdminTools = 47,
  AdminTools = 48,
  CommonMusic = 53,
  CommonPictures = 54,
  CommonVideos = 55,
  Resources = 56,
  LocalizedResources = 57,
  CommonOemLinks = 58,
  CDBurning = 59,
}

---@enum System.Environment.SpecialFolderOption
System.Environment.SpecialFolderOption = {
  None = 0,
  DoNotVerify = 16384,
  Create = 32768,
}

---@class System.Func_bool
---@overload fun(fn: fun(): boolean): System.Func_bool
System.Func_bool = {}

---@class System.Func_int_int
---@overload fun(fn: fun(arg: integer): integer): System.Func_int_int
System.Func_int_int = {}

---@class System.Predicate_int
---@overload fun(fn: fun(obj: integer): boolean): System.Predicate_int
System.Predicate_int = {}

---@class System.Uri
---@field AbsolutePath string # read-only
---@field AbsoluteUri string # read-only
---@field Authority string # read-only
---@field DnsSafeHost string # read-only
---@field Fragment string # read-only
---@field Host string # read-only
---@field HostNameType integer # read-only
---@field IdnHost string # read-only
---@field IsAbsoluteUri boolean # read-only
---@field IsDefaultPort boolean # read-only
---@field IsFile boolean # read-only
---@field IsLoopback boolean # read-only
---@field IsUnc boolean # read-only
---@field LocalPath string # read-only
---@field OriginalString string # read-only
---@field PathAndQuery string # read-only
---@field Port integer # read-only
---@field Query string # read-only
---@field Scheme string # read-only
---@field SchemeDelimiter string # static, read-only
---@field Segments userdata # read-only, System.String[]
---@field UriSchemeFile string # static, read-only
---@field UriSchemeFtp string # static, read-only
---@field UriSchemeFtps string # static, read-only
---@field UriSchemeGopher string # static, read-only
---@field UriSchemeHttp string # static, read-only
---@field UriSchemeHttps string # static, read-only
---@field UriSchemeMailto string # static, read-only
---@field UriSchemeNetPipe string # static, read-only
---@field UriSchemeNetTcp string # static, read-only
---@field UriSchemeNews string # static, read-only
---@field UriSchemeNntp string # static, read-only
---@field UriSchemeSftp string # static, read-only
---@field UriSchemeSsh string # static, read-only
---@field UriSchemeTelnet string # static, read-only
---@field UriSchemeWs string # static, read-only
---@field UriSchemeWss string # static, read-only
---@field UserEscaped boolean # read-only
---@field UserInfo string # read-only
System.Uri = {}

---@overload fun(baseUri: System.Uri, relativeUri: System.Uri): System.Uri
---@overload fun(baseUri: System.Uri, relativeUri: string): System.Uri
---@overload fun(uriString: string, dontEscape: boolean): System.Uri
---@overload fun(uriString: string, uriKind: integer): System.Uri
---@overload fun(baseUri: System.Uri, relativeUri: string, dontEscape: boolean): System.Uri
---@param uriString string
---@return System.Uri
function System.Uri.New(uriString) end

---@param name string
---@return integer
function System.Uri.CheckHostName(name) end

---@param schemeName string
---@return boolean
function System.Uri.CheckSchemeName(schemeName) end

---@param uri1 System.Uri
---@param uri2 System.Uri
---@param partsToCompare integer
---@param compareFormat integer
---@param comparisonType integer
---@return integer
function System.Uri.Compare(uri1, uri2, partsToCompare, compareFormat, comparisonType) end

---@overload fun(self: System.Uri, comparand: any): boolean
---@param other System.Uri
---@return boolean
function System.Uri:Equals(other) end

---@param stringToEscape string
---@return string
function System.Uri.EscapeDataString(stringToEscape) end

---@param stringToEscape string
---@return string
function System.Uri.EscapeUriString(stringToEscape) end

---@param digit integer
---@return integer
function System.Uri.FromHex(digit) end

---@param components integer
---@param format integer
---@return string
function System.Uri:GetComponents(components, format) end

---@return integer
function System.Uri:GetHashCode() end

---@param part integer
---@return string
function System.Uri:GetLeftPart(part) end

---@param character integer
---@return string
function System.Uri.HexEscape(character) end

---@param uri System.Uri
---@return boolean
function System.Uri:IsBaseOf(uri) end

---@param character integer
---@return boolean
function System.Uri.IsHexDigit(character) end

---@param pattern string
---@param index integer
---@return boolean
function System.Uri.IsHexEncoding(pattern, index) end

---@return boolean
function System.Uri:IsWellFormedOriginalString() end

---@param uriString string
---@param uriKind integer
---@return boolean
function System.Uri.IsWellFormedUriString(uriString, uriKind) end

---@param toUri System.Uri
---@return string
function System.Uri:MakeRelative(toUri) end

---@param uri System.Uri
---@return System.Uri
function System.Uri:MakeRelativeUri(uri) end

---@return string
function System.Uri:ToString() end

---@param stringToUnescape string
---@return string
function System.Uri.UnescapeDataString(stringToUnescape) end
